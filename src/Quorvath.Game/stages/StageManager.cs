namespace Quorvath.Game;

/// <summary>
/// Runs one fight in a stage scene: spawns the player and the waves, watches for the end, shows the wave
/// texts and the power-level flash, records progress and returns to the mode's menu.
/// </summary>
public partial class StageManager : Component
{
    public enum ChallengeStates { Play = 0, Finish = 1 }

    public delegate void MyMethod();

    public static StageManager? instance;

    internal GUIFunctions? guiFunctions;
    public StateMachine? stateMachine;
    public ChallengeStates challengeState;
    public SceneNode? leftBorder;
    public SceneNode? rightBorder;
    public SceneNode? topBorder;
    public SceneNode? bottomBorder;
    public long rank;
    public long challengeProgress;
    public long selectedChallenge;
    public Challenge? challenge;
    public bool success;
    public CameraController? cameraController;
    public CharacterCore? player;
    internal long powerLevelHighscore;
    internal float timeToHideNewHighscore;
    internal SceneObject? UINewHighscore;
    public SceneNode? playerSpawnPoint;
    public SceneNode?[] enemySpawnPoints = [];
    public long gainsCurrency;
    public long gainsAbilityPoints;
    public long gainsUpgradeBasePowerLevel;
    public long gainsUpgradeMaxPowerLevel;
    public long gainsUpgradeEnergy;
    internal bool isReady;
    internal bool finishTrigger;
    internal bool exitTrigger;
    public TextWidget? textWaveInfo;
    public TextWidget? textEnemyCountInfo;
    public int enemyCount;
    public int currentWave;
    public float timeToInitWave = 2f;
    internal float _timeToInitWave = 2f;

    public void RefreshGUI() => throw new NotImplementedException();
    public void PauseGame() => throw new NotImplementedException();
    public void ResumeGame() => throw new NotImplementedException();
    public void WaveController() => throw new NotImplementedException();
}
