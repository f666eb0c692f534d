/*
 * Checks the YAML content shipped in the repository, not layouts written inside a test. One test
 * runs the library's content check and keeps the errors that Ours accepts; the other loads the
 * Dev-UI scene into a TestHost and plays it through FakeDevices. The devices are polled as frames
 * run, so a key or pointer change is followed by RunFrames before its effect is asserted.
 */
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Platform.Input;
using Quorvath.Platform.UI;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform.UI;

public class UiContentTests
{
    // The toolkit's own layouts; the game's HUD templates beside them need the game's components and are checked with it.
    private static bool Ours(ContentError e) =>
        e.Mark.File.Contains("content/UI/Dev/", StringComparison.Ordinal) || e.Mark.File.Contains("content/UI/Icons/", StringComparison.Ordinal)
        || e.Mark.File.Contains("Scenes/Dev-", StringComparison.Ordinal);

    [Fact]
    public void The_shipped_ui_layouts_and_dev_scenes_have_no_content_errors()
    {
        var lib = ContentLibrary.Open(Repo.Content);
        // CheckAll reports on the whole library, so errors outside the paths in Ours are dropped
        // here; those left over become the failure message.
        var ours = lib.CheckAll().Where(Ours).Select(e => e.ToString()).ToList();
        Assert.True(ours.Count == 0, string.Join("\n", ours));
        Assert.Contains("Dev-UI", lib.SceneNames);
        Assert.Contains("Dev-TouchControls", lib.SceneNames);
    }

    [Fact]
    public void The_dev_screen_works_with_keys_and_pointer()
    {
        var lib = ContentLibrary.Open(Repo.Content);
        var devices = new FakeDevices();
        using var t = new TestHost(content: lib, input: devices);
        Assert.True(t.Scene.LoadSceneNow("Dev-UI"));
        t.RunFrames(2);
        // The object paths, the twelve ladder rows, the 0.35 fill and the greeting asserted below
        // come from the shipped content, so an edit to that screen has to keep them or change this
        // test too.
        var menu = t.Scene.Find("UI-Dev-Menu")!;
        var health = menu.FindChild("Hub/Health/Fill")!.GetComponent<UiImage>()!;
        var toolkit = t.Scene.GetSystem<UiToolkit>();
        var ladder = menu.FindChild("Ladder/View")!.GetComponent<UiScrollView>()!;
        Assert.Equal(12, ladder.Content!.Node.ChildCount);
        Assert.True(ladder.Content.Rect.Height > ladder.ViewportRect!.Rect.Height, "the ladder's rows should overflow its view");

        devices.Keys.Add(Key.Down);      // the first move takes focus at the authored first widget
        t.RunFrames(1);
        devices.Keys.Clear();
        t.RunFrames(1);
        Assert.Equal("Hit", toolkit.Focused?.Object.Name);
        devices.Keys.Add(Key.Enter);
        t.RunFrames(1);
        devices.Keys.Clear();
        t.RunFrames(1);
        Assert.Equal(0.35f, health.FillAmount);

        var greet = menu.FindChild("Menu/Greet")!.GetComponent<UiRect>()!;
        devices.Pointer = UiRig.Centre(greet);
        devices.PointerDown = true;
        t.RunFrames(1);
        devices.PointerDown = false;
        t.RunFrames(1);
        Assert.StartsWith("Hello", menu.FindChild("Hint")!.GetComponent<UiText>()!.Text, StringComparison.Ordinal);

        var toggle = menu.FindChild("Menu/ShowLadder")!.GetComponent<UiRect>()!;
        devices.Pointer = UiRig.Centre(toggle);
        devices.PointerDown = true;
        t.RunFrames(1);
        devices.PointerDown = false;
        t.RunFrames(1);
        Assert.False(menu.FindChild("Ladder")!.ActiveSelf);

        // No frame runs between this call and the next assertion, so the energy bar has to be
        // updated from within SetValue itself.
        menu.FindChild("Menu/Energy")!.GetComponent<UiSlider>()!.SetValue(0.2f);
        Assert.Equal(0.2f, menu.FindChild("Hub/Energy/Fill")!.GetComponent<UiImage>()!.FillAmount);
    }
}
