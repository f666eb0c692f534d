namespace Quorvath.Game;

/// <summary>The online services' static slots, emptied between runs that share a process (tests, simulations).</summary>
internal static class ServicesState
{
    internal static void ResetForTests()
    {
        GoogleAnalytics.ResetForTests();
        InternetChecker.ResetForTests();
        RewardVideoManager.ResetForTests();
        GameShareManager.ResetForTests();
        GUIGameShare.ResetForTests();
    }
}
