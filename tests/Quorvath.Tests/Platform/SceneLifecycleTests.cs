/*
 * Pins down when a scene calls the hooks of its components and what happens to objects on
 * spawning, destroying, loading and quitting. Most tests build a template outside the scene, spawn
 * it, run a number of frames and read the calls that Recorder has gathered in one static list. The
 * order in that list is the contract under test, so many checks compare it whole. Callback serves
 * where a test must run its own code inside a frame.
 */
using System.Numerics;
using Quorvath.Platform;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform;

public class SceneLifecycleTests
{
    /// <summary>
    /// Writes each hook call down as "id:hook". The list is static so that components spawned from
    /// different templates share one timeline.
    /// </summary>
    internal sealed class Recorder : Component
    {
        public static List<string> Calls = new();
        public string id = "";
        protected override void OnCreate() => Calls.Add(id + ":create");
        protected override void OnStart() => Calls.Add(id + ":start");
        protected override void OnFrame() => Calls.Add(id + ":frame");
        protected override void OnLateFrame() => Calls.Add(id + ":late");
        protected override void OnActivate() => Calls.Add(id + ":activate");
        protected override void OnDeactivate() => Calls.Add(id + ":deactivate");
        protected override void OnQuit() => Calls.Add(id + ":quit");
    }

    /// <summary>
    /// Builds the object outside any scene, so none of its hooks run yet. Calls appear only once it
    /// is spawned, and the spawned copy carries the template's id.
    /// </summary>
    private static SceneObject Template(string id, bool active = true)
    {
        var t = new SceneObject(id);
        t.AddComponent<Recorder>().id = id;
        t.SetActive(active);
        return t;
    }

    /// <summary>
    /// xUnit creates the class anew for each test and runs the tests of one class one after
    /// another, so each test starts with an empty list.
    /// </summary>
    public SceneLifecycleTests() => Recorder.Calls = new();

    [Fact]
    public void Spawned_active_object_is_created_at_once_and_started_before_its_first_frame()
    {
        using var t = new TestHost();
        t.Scene.Spawn(Template("a"));
        // Creation and activation happen inside Spawn itself, while start waits for the next
        // frame.
        Assert.Equal(["a:create", "a:activate"], Recorder.Calls);
        t.RunFrames(2);
        Assert.Equal(["a:create", "a:activate", "a:start", "a:frame", "a:late", "a:frame", "a:late"], Recorder.Calls);
    }

    [Fact]
    public void Inactive_spawn_creates_nothing_until_first_activation_and_creates_once()
    {
        using var t = new TestHost();
        var copy = t.Scene.Spawn(Template("a", active: false));
        t.RunFrames(1);
        // A frame has passed, yet even create has not run: an object spawned inactive is left
        // alone until it is first activated.
        Assert.Empty(Recorder.Calls);
        copy.SetActive(true);
        copy.SetActive(false);
        copy.SetActive(true);
        t.RunFrames(1);
        // Two activations give two "activate" calls but only one "create". Start also comes once,
        // in the first frame after the switching, not at the activation.
        Assert.Equal(["a:create", "a:activate", "a:deactivate", "a:activate", "a:start", "a:frame", "a:late"], Recorder.Calls);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        using var t = new TestHost();
        var a = t.Scene.Spawn(Template("a"));
        var killer = t.Scene.CreateObject("k");
        var frames = 0;
        killer.AddComponent<Callback>().onFrame = () =>
        {
            // Only the first frame does the work. In later frames the object is already gone, and
            // destroying it again would be a different test.
            if (frames++ > 0) return;
            t.Scene.Destroy(a);
            // Destroy only notes the wish, so code that runs later in the same frame still finds
            // the object alive.
            Assert.False(a.IsDestroyed);
        };
        t.RunFrames(1);
        Assert.True(a.IsDestroyed);
        Assert.Contains("a:deactivate", Recorder.Calls);
        Assert.Null(t.Scene.Find("a"));
        Recorder.Calls.Clear();
        t.RunFrames(1);
        Assert.Empty(Recorder.Calls);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_and_the_rest_is_destroyed()
    {
        var scenes = new CodeScenes()
            .Add("One", () => { var root = new SceneObject("One"); Template("s1").Node.SetParent(root.Node); return root; })
            .Add("Two", () => { var root = new SceneObject("Two"); Template("s2").Node.SetParent(root.Node); return root; });
        using var t = new TestHost(scenes);
        t.Scene.LoadSceneNow("One");
        var kept = t.Scene.Spawn(Template("keep"));
        t.Scene.KeepAcrossLoads(kept);
        var s1 = t.Scene.Find("s1")!;
        t.Scene.LoadScene("Two");
        // LoadScene, unlike LoadSceneNow, takes effect only when a frame runs, so the old scene is
        // still the active one here.
        Assert.Equal("One", t.Scene.ActiveSceneName);
        t.RunFrames(1);
        Assert.Equal("Two", t.Scene.ActiveSceneName);
        Assert.Equal("One", t.Scene.PreviousSceneName);       // where a screen's "back" leads
        Assert.True(s1.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.NotNull(t.Scene.Find("s2"));
        // The objects of the new scene get their start in the frame after the switch, so one more
        // frame is needed.
        t.RunFrames(1);
        Assert.Contains("s2:start", Recorder.Calls);
        Assert.Contains("keep:frame", Recorder.Calls);
    }

    /// <summary>
    /// Leaves its parent in the middle of its own creation, which changes the parent's list of
    /// children while the scene is still going through it. Going by position in that live list
    /// would skip the next brother each time.
    /// </summary>
    internal sealed class KeepsItself : Component
    {
        public string id = "";
        protected override void OnCreate()
        {
            Recorder.Calls.Add(id + ":create");
            Object.Host!.KeepAcrossLoads(Object);
        }
    }

    [Fact]
    public void Children_that_move_themselves_to_the_top_while_created_leave_none_of_their_brothers_behind()
    {
        var group = new SceneObject("group");
        foreach (var id in new[] { "a", "b", "c" })
        {
            var child = new SceneObject(id);
            child.AddComponent<KeepsItself>().id = id;
            child.Node.SetParent(group.Node);
        }
        Template("plain").Node.SetParent(group.Node);
        using var t = new TestHost();
        t.Scene.Spawn(group);
        // The first three show only "create" because KeepsItself records nothing else. "plain"
        // comes last and stays in the group, so it shows that the walk reached the end.
        Assert.Equal(["a:create", "b:create", "c:create", "plain:create", "plain:activate"], Recorder.Calls);
        Assert.All(new[] { "a", "b", "c" }, id => Assert.True(t.Scene.Find(id)!.KeepAcrossLoads));
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_children_and_find_skips_them()
    {
        using var t = new TestHost();
        var parent = Template("p");
        var child = Template("c");
        child.Tag = "Enemy";
        child.Node.SetParent(parent.Node);
        var copy = t.Scene.Spawn(parent);
        Assert.NotNull(t.Scene.FindWithTag("Enemy"));
        copy.SetActive(false);
        Assert.Null(t.Scene.FindWithTag("Enemy"));
        // The parent goes before its child both ways, and each object finishes create and activate
        // before the next one begins. The child itself was never switched off; it follows its
        // parent.
        Assert.Equal(["p:create", "p:activate", "c:create", "c:activate", "p:deactivate", "c:deactivate"], Recorder.Calls);
    }

    [Fact]
    public void Exceptions_in_hooks_are_caught_logged_and_the_frame_goes_on()
    {
        var host = new HeadlessHost();
        using var log = Log.Capture();
        var bad = host.Scene.CreateObject("bad");
        bad.AddComponent<Callback>().onFrame = () => throw new InvalidOperationException("boom");
        host.Scene.Spawn(Template("good"));
        host.RunFrames(2);
        // One fault for each of the two frames: a component that throws is not switched off but
        // called again in the next frame.
        Assert.Equal(2, host.Scene.Faults.Count);
        Assert.Contains(log.Errors, e => e.Contains("bad: Callback.OnFrame: InvalidOperationException: boom"));
        Assert.Equal(2, Recorder.Calls.Count(c => c == "good:frame"));
        host.Dispose();
    }

    [Fact]
    public void Quit_calls_OnQuit_on_every_live_component()
    {
        using var t = new TestHost();
        t.Scene.Spawn(Template("a"));
        t.RunFrames(1);
        t.Host.Services.App.Quit();
        t.RunFrames(3);
        Assert.Equal(1, Recorder.Calls.Count(c => c == "a:quit"));
        // Three more frames were asked for after Quit, yet the count stays at the one frame run
        // before it. OnQuit likewise comes once, not once per frame.
        Assert.Equal(1, Recorder.Calls.Count(c => c == "a:frame"));
    }

    [Fact]
    public void Spawn_at_position_under_parent_sets_world_transform()
    {
        using var t = new TestHost();
        var parent = t.Scene.CreateObject("parent");
        parent.Node.Position = new Vector3(10, 0, 0);
        var copy = t.Scene.Spawn(new SceneObject("x"), new Vector3(1, 2, 3), Quaternion.Identity, parent.Node);
        Assert.Equal(new Vector3(1, 2, 3), copy.Node.Position);
        // The position given to Spawn is in world space, so the local one is worked out from the
        // parent: 1 - 10 = -9 on X, with Y and Z unchanged.
        Assert.Equal(new Vector3(-9, 2, 3), copy.Node.LocalPosition);
        Assert.Same(parent, copy.Parent);
    }

    internal sealed class Callback : Component
    {
        public Action? onFrame;
        protected override void OnFrame() => onFrame?.Invoke();
    }
}
