namespace Quorvath.Game;

/// <summary>What a recording keeps of the stage: where the fight is in its waves.</summary>
public partial class StageManager : IFingerprintSource
{
    void IFingerprintSource.WriteFingerprint(FingerprintWriter writer)
    {
        writer.Entry("stage");
        writer.Field("state", stateMachine?.activeState);
        writer.Field("wave", currentWave);
        writer.Field("enemies", enemyCount);
        writer.Field("countdown", timeToInitWave);
    }
}
