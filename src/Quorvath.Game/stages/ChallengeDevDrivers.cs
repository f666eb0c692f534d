namespace Quorvath.Game;

/// <summary>Development aid: starts a fresh pending challenge to fill by hand in a scene.</summary>
public partial class ChallengeGeneratorTest : Component
{
    public Challenge? challenge;

    protected override void OnStart()
    {
        ChallengeManager.Reset();
        challenge = ChallengeManager.challenge;
    }

    public void StartChallengeCustom() { }
}

/// <summary>Development aid: mirrors the pending challenge every frame so it can be looked at while a scene runs.</summary>
public partial class ChallengeManagerTest : Component
{
    [RuntimeOnly] public Challenge? challengeDebug;

    protected override void OnCreate() => Host.KeepAcrossLoads(Object);

    protected override void OnFrame() => challengeDebug = ChallengeManager.challenge;
}
