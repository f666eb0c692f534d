using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Input;
using Quorvath.Platform.UI;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Game.Ui;

/// <summary>The settings window from the main menu: display and sound applied at once, controls rebound, all kept for the next run.</summary>
public class SettingsTests
{
    private static void OpenSettings(MenuBed bed)
    {
        bed.FocusWithKeys("Settings");
        bed.Key(Key.Enter);
        Assert.NotNull(bed.Scene.FindComponent<GameSettingsController>());
    }

    private static void FocusInRow(MenuBed bed, string row, string name)
    {
        for (var i = 0; i < 12 && !(bed.FocusedName == name && bed.Ui.Focused!.Object.Parent?.Name == row); i++) bed.Key(Key.Down);
        Assert.Equal((row, name), (bed.Ui.Focused?.Object.Parent?.Name, bed.FocusedName));
    }

    [Fact]
    public void Volume_and_frame_rate_apply_at_once_and_are_there_again_after_a_restart()
    {
        using var data = Repo.TempFolder();
        using (var bed = new MenuBed(MenuScenes.mainMenu, data.Path, beforeScene: MenuBed.WithFighter("Deru")))
        {
            OpenSettings(bed);
            FocusInRow(bed, "FrameRate", "F30");
            bed.Key(Key.Right);
            bed.Key(Key.Enter);
            Assert.Equal(60, bed.Test.Host.Services.App.TargetFrameRate);
            Assert.True(bed.Scene.FindComponent<GameSettingsController>()!.icon60!.ActiveSelf);
            FocusInRow(bed, "Music", "Slider");
            bed.Key(Key.Left);
            bed.Key(Key.Left);
            Assert.Equal(0.8f, bed.Music!.Volume, 3);           // the playing theme follows the slider
            bed.Key(Key.Escape);
            bed.Frames(30);
            Assert.NotNull(bed.Scene.FindComponent<GUIMainMenu>());
        }
        using var again = new MenuBed(MenuScenes.splash, data.Path);
        Assert.Equal(0.8f, again.Music!.Volume, 3);
        Assert.Equal(60, again.Test.Host.Services.App.TargetFrameRate);
    }

    [Fact]
    public void A_key_is_rebound_by_pressing_it_the_two_actions_swap_and_the_choice_outlives_the_run()
    {
        using var data = Repo.TempFolder();
        using (var bed = new MenuBed(MenuScenes.mainMenu, data.Path, beforeScene: MenuBed.WithFighter("Deru")))
        {
            OpenSettings(bed);
            bed.FocusWithKeys("Controls", Key.Right);
            bed.Key(Key.Enter);
            var page = bed.Scene.FindComponent<GUIControlsPage>()!;
            var attack = bed.All<UiText>().First(t => t.Text == "Attack").Object.Parent!;
            attack.FindChild("Key 1")!.GetComponent<UiButton>()!.Focus();
            bed.Frames(1);
            bed.Key(Key.Enter);
            Assert.True(page.isWaiting);
            bed.Key(Key.Down);                                    // any key can be bound: the menu does not move
            Assert.False(page.isWaiting);
            Assert.Equal([Key.Down], Engine.Input.Bindings.Button("Attack").Keys);
            Assert.DoesNotContain(Key.Down, Engine.Input.Bindings.Axis("Vertical").Negative);
            Assert.Equal(attack.FindChild("Key 1")!.GetComponent<UiButton>(), bed.Ui.Focused);

            bed.Key(Key.Enter);                                  // wait again, then give up with Escape
            bed.Key(Key.Escape);
            Assert.False(page.isWaiting);
            Assert.Equal([Key.Down], Engine.Input.Bindings.Button("Attack").Keys);
            Assert.NotNull(bed.Scene.FindComponent<GameSettingsController>());   // Escape did not close the window
        }
        using var again = new MenuBed(MenuScenes.splash, data.Path);
        Assert.Equal([Key.Down], Engine.Input.Bindings.Button("Attack").Keys);
        Assert.Equal([Key.S, Key.J], Engine.Input.Bindings.Axis("Vertical").Negative);
    }

    // With a pad only, Start (which closes windows) got bound instead of keeping the old button, and a button just
    // bound to a direction moved the focus off the box while it was still held.
    [Fact]
    public void With_a_pad_start_keeps_the_old_button_and_a_button_bound_to_a_move_does_not_move_the_focus()
    {
        using var bed = new MenuBed(MenuScenes.mainMenu, beforeScene: MenuBed.WithFighter("Deru"));
        OpenSettings(bed);
        bed.FocusWithKeys("Controls", Key.Right);
        bed.Pad(PadButton.South);
        var page = bed.Scene.FindComponent<GUIControlsPage>()!;
        var right = bed.All<UiText>().First(t => t.Text == "Move right").Object.Parent!.FindChild("Pad 1")!.GetComponent<UiButton>()!;
        right.Focus();
        bed.Frames(1);

        bed.Pad(PadButton.South);
        Assert.True(page.isWaiting);
        bed.Pad(PadButton.Start);
        Assert.False(page.isWaiting);
        Assert.Equal(PadButton.DpadRight, Engine.Input.Bindings.Axis("Horizontal").PositivePad);
        Assert.NotNull(bed.Scene.FindComponent<GameSettingsController>());   // Start did not close the window

        bed.Pad(PadButton.South);
        bed.Devices.Pad.Add(PadButton.North);                  // held a while, as a thumb does
        bed.Frames(20);
        bed.Devices.Pad.Remove(PadButton.North);
        bed.Frames(3);
        Assert.Equal(PadButton.North, Engine.Input.Bindings.Axis("Horizontal").PositivePad);
        Assert.Equal(right, bed.Ui.Focused);
        bed.Pad(PadButton.North);                               // let go and pressed again: now it moves right
        Assert.NotEqual(right, bed.Ui.Focused);
    }
}
