namespace Quorvath.Game;

/// <summary>Placed in a scene, sends one extra report when that scene starts, once a reporter exists.</summary>
public class AnalyticsScreenTracker : Component
{
    private bool screenViewed;
    private string trackingInfo = "";

    protected override void OnStart()
    {
        // The labels carry no values of their own; only the play time is filled in.
        trackingInfo = "Player: " + " - Level: " + " - Time: " + TotalGameTime.ParseToTime(TotalGameTime.totalGameTime) + " - PL: ";
        screenViewed = true;
    }

    protected override void OnFrame()
    {
        if (!screenViewed || !GoogleAnalytics.instance.IsAlive()) return;
        GoogleAnalytics.instance!.LogScreen(trackingInfo);
        screenViewed = false;
    }
}
