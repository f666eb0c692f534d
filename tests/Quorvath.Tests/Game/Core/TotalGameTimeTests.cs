/*
 * Checks how TotalGameTime counts play time and when it writes it to the save. Trackers and a
 * label are spawned into a test scene and time advances through Tick, while totalGameTime is the
 * running count and GetTotalGameTime the saved one. The gap between the two shows that saving
 * happens at a scene change or at quit, not on each frame.
 */
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.UI;

namespace Quorvath.Tests.Game.Core;

public class TotalGameTimeTests : IDisposable
{
    private readonly GameFrameBed _bed = new();

    /// <summary>
    /// Field initializers run before this body, so the test bed already exists when the data system
    /// starts.
    /// </summary>
    public TotalGameTimeTests() => DataSystem.Initialize();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The fields are set before the object enters the scene, so the component finds its role and
    /// label when it starts.
    /// </summary>
    private TotalGameTime Spawn(bool isUI = false, string name = "Tracker")
    {
        var t = new SceneObject(name);
        var time = t.AddComponent<TotalGameTime>();
        time.isUI = isUI;
        if (isUI) time.textTotalGameTime = t.AddComponent<UiText>();
        return _bed.Scene.Spawn(t).GetComponent<TotalGameTime>()!;
    }

    [Fact]
    public void The_tracker_resumes_from_the_save_counts_frames_and_saves_at_scene_changes_and_quit()
    {
        // Saved before the spawn, because the tracker takes its starting value from the save.
        TotalGameTime.SaveTotalGameTime(100f);
        var tracker = Spawn();
        var label = Spawn(isUI: true, name: "Label");

        // A tick is 1/60 second, so 60 of them add one second: 101 in all, shown as 0:01:41.
        for (var i = 0; i < 60; i++) _bed.Scene.Tick();
        Assert.Equal(101f, TotalGameTime.totalGameTime, 3);
        Assert.Equal(100f, TotalGameTime.GetTotalGameTime());
        Assert.Equal("0:01:41", label.textTotalGameTime!.Text);

        // A scene change is seen on the next frame, which saves the time counted so far.
        SetActiveScene("Desert Night");
        _bed.Scene.Tick();
        Assert.Equal(101f + 1f / 60f, TotalGameTime.GetTotalGameTime(), 3);
        Assert.Equal("Desert Night", tracker.currencSceneName);
        Assert.True(tracker.Object.KeepAcrossLoads);

        _bed.Scene.Tick();
        Assert.True(TotalGameTime.GetTotalGameTime() < TotalGameTime.totalGameTime, "saved again without a scene change");
        _bed.Scene.RunQuit();
        Assert.Equal(TotalGameTime.totalGameTime, TotalGameTime.GetTotalGameTime());
        Assert.Equal(1, _bed.Log.Count("Application Quit Triggered"));
    }

    [Fact]
    public void A_second_tracker_is_removed_and_time_is_counted_once()
    {
        Spawn();
        var second = Spawn(name: "Second");
        for (var i = 0; i < 60; i++) _bed.Scene.Tick();

        // Two working trackers would have counted 2 seconds.
        Assert.Equal(1f, TotalGameTime.totalGameTime, 3);
        Assert.True(second.IsDestroyed);
        _bed.Scene.RunQuit();
        Assert.Equal(1, _bed.Log.Count("Application Quit Triggered"));
    }

    private void SetActiveScene(string name)
    {
        _bed.Scenes.Add(name, () => new SceneObject(name));
        Assert.True(_bed.Scene.LoadSceneNow(name));
    }
}
