using Quorvath.Platform;

namespace Quorvath.Tests.Support;

/// <summary>A headless host whose caught exceptions fail the test when it is disposed.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(ISceneSource? scenes = null, ulong seed = 1, Quorvath.Platform.Content.ContentLibrary? content = null, string? dataFolder = null, IDisplayBackend? display = null,
        Quorvath.Platform.Input.IInputBackend? input = null)
    {
        // A test host is a fresh run: nothing of an earlier test's statics comes along.
        RunState.Reset();
        Host = new HeadlessHost(dataFolder, seed, scenes, content, display, input);
    }

    public HeadlessHost Host { get; }
    public SceneHost Scene => Host.Scene;

    public void RunFrames(int n) => Host.RunFrames(n);
    public void RunSeconds(double s) => Host.RunSeconds(s);

    public void Dispose()
    {
        var faults = Scene.Faults.ToList();
        Host.Dispose();
        RunState.Reset();
        Assert.True(faults.Count == 0, "Engine caught exceptions:\n" + string.Join("\n", faults.Select(f => f + "\n" + f.Exception)));
    }
}
