namespace Quorvath.Game;

public static partial class GameSystem
{
    /// <summary>The playable template whose fighter is the selected one; null while none is chosen.</summary>
    public static CharacterCore? GetPlayerCharacter() =>
        GetPlayerCharacter<CharacterList, CharacterCore>(l => l.characterList, t => t.GetComponent<CharacterStats>()?.characterName);

    /// <summary>Every AI profile, in resource order.</summary>
    public static AIProfile[] GetEnemyAIProfiles() => GetEnemyAIProfiles<AIProfile>();
}
