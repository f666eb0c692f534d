namespace Quorvath.Game;

/// <summary>
/// Turns a spawned copy of a fighter template into a working fighter of one kind. Callers set
/// <see cref="characterType"/> (and <see cref="enemyType"/>) on the template before spawning.
/// </summary>
public partial class CharacterDeploy : Component
{
    public enum CharacterType { Player = 0, Enemy = 1, NPC = 2, Showcase = 3 }

    public CharacterType characterType;
    public CharacterStats? characterStats;
    public CharacterCore? characterCore;
    public CharacterTargeting? characterTargeting;
    public PlayerCharacterInput? playerInput;
    public EnemyAI? enemyAI;
    public EnemyType enemyType;
    public AIProfile? characterSpecificAIProfile;

    public void InitCharacterComponents() => throw new NotImplementedException();
    public void StartCharacterInitialization() => throw new NotImplementedException();
    public void GenerateCharacterStats(long level, long upgradePoints) => throw new NotImplementedException();
}
