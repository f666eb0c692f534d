/*
 * Plays the practice scene through fake devices and checks what reaches the fighter, the on-screen
 * controls and the saved preferences. Each test makes its own PracticeBed, sets keys, pad, pointer
 * or virtual axes, runs frames, and then reads the fighter's input fields, its state name or the
 * buttons. Input has no effect until frames run: Hold and Release only change the set of pressed
 * keys, while Tap runs one frame itself with the key down. Saved values that the scene reads while
 * loading have to be written in the beforeScene callback.
 */
using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Input;
using Quorvath.Platform.UI;

namespace Quorvath.Tests.Game.Fights;

/// <summary>The player's controls on the real fighter in the practice stage: keyboard, gamepad and the on-screen controls.</summary>
public class PlayerInputTests
{
    /// <summary>
    /// The sum is not limited to 1: D with the stick at 1 gives 2, and the pad's 0.6 with 0.5 gives
    /// 1.1. Opposite signs cancel in part, so D with -0.5 leaves 0.5.
    /// </summary>
    [Theory]
    [InlineData(Key.D, 0f, 0f, 1f)]
    [InlineData(Key.D, 0f, 1f, 2f)]
    [InlineData(Key.D, 0f, -0.5f, 0.5f)]
    [InlineData(Key.A, 0f, -1f, -2f)]
    [InlineData(Key.None, 0.6f, 0.5f, 1.1f)]
    public void The_keyboard_or_gamepad_and_the_on_screen_stick_add_up(Key key, float padStick, float onScreen, float expected)
    {
        using var bed = new PracticeBed();
        // Key.None marks the row in which the gamepad alone supplies the device's share.
        if (key != Key.None) bed.Hold(key);
        bed.Devices.Sticks[(int)PadAxis.LeftX] = padStick;
        bed.Device.SetVirtualAxis("Mobile Horizontal", onScreen);
        // The vertical axis gets the same value as the horizontal one, so a key or pad share
        // leaking into Y would show up in the last check.
        bed.Device.SetVirtualAxis("Mobile Vertical", onScreen);
        bed.Frames(2);

        Assert.Equal(expected, bed.Controls.inputX, 4);
        Assert.Equal(expected, bed.Player.moveInput.X, 4);
        // Up is only the on-screen stick here: each axis is its own sum.
        Assert.Equal(onScreen, bed.Player.moveInput.Y, 4);
    }

    [Fact]
    public void The_on_screen_controls_are_hidden_until_asked_for_and_then_work_with_the_mouse()
    {
        using var bed = new PracticeBed();
        var controls = bed.Controls.mobileInputs!;
        Assert.False(controls.Object.ActiveSelf);
        Assert.False(bed.Controls.mobile);

        bed.Tap(Key.F1);
        // Tap has already run the frame in which F1 is down; this one runs with the key up, so a
        // toggle that flipped back on release would be caught.
        bed.Frames(1);
        Assert.True(controls.Object.ActiveSelf);
        Assert.Equal(1, Engine.Preferences.GetInt(PlayerCharacterInput.touchControlsKey));

        // Pressing on the stick's right edge and holding pushes the fighter right, as the keys do.
        var stick = controls.Object.FindChild("JoystickPanel/Stick")!.GetComponent<UiRect>()!;
        var canvas = controls.GetComponent<UiCanvas>()!;
        var box = stick.Visual;
        // The point lies 2 units inside the edge so that it still hits the stick. Layout boxes are
        // in canvas units and the pointer in screen units, hence the conversion.
        bed.Devices.Pointer = canvas.CanvasToScreen(new Vector2(box.Right - 2, box.Center.Y));
        bed.Devices.PointerDown = true;
        bed.Frames(3);
        Assert.True(bed.Player.moveInput.X > 0.9f, $"stick gave {bed.Player.moveInput.X}");
        bed.Devices.PointerDown = false;
        bed.Frames(2);
        // Exact zero is expected: after release the stick must not leave a small remainder that
        // would keep the fighter drifting.
        Assert.Equal(0f, bed.Player.moveInput.X);

        // A click on the attack button starts the combo.
        bed.FaceOff();
        var attack = controls.Object.FindChild("ActionButtonsPanel/ButtonAttack")!.GetComponent<UiRect>()!;
        bed.Devices.Pointer = canvas.CanvasToScreen(attack.Visual.Center);
        // The pointer has been moved before the button goes down, so the press begins on the
        // attack button and not where the stick was.
        bed.Devices.PointerDown = true;
        bed.Frames(3);
        bed.Devices.PointerDown = false;
        Assert.True(bed.Until(() => bed.State(bed.Player) == "Attack", 0.5), bed.State(bed.Player));

        bed.Tap(Key.F1);
        bed.Frames(1);
        Assert.False(controls.Object.ActiveSelf);
        // Hiding the controls must also be stored, or the preference would still say 1 from the
        // first toggle.
        Assert.Equal(0, Engine.Preferences.GetInt(PlayerCharacterInput.touchControlsKey));
    }

    [Fact]
    public void Power_pressed_is_a_one_frame_dash_request_and_held_it_powers_up_until_released()
    {
        using var bed = new PracticeBed();
        var p = bed.Player;
        var energyBefore = p.characterStats!.energy;

        bed.Hold(Key.Space);
        // The frames are stepped one at a time here because the dash request lasts for the first
        // only, while inputPowerUp stays on for as long as the key is down.
        bed.Frames(1);
        Assert.True(p.inputPowerDash);
        Assert.True(p.inputPowerUp);
        bed.Frames(1);
        Assert.False(p.inputPowerDash);
        Assert.True(p.inputPowerUp);
        bed.Seconds(0.5);
        Assert.Equal("PowerUp", bed.State(p));
        Assert.True(p.characterStats.energy > energyBefore);

        bed.Release(Key.Space);
        bed.Frames(2);
        Assert.False(p.inputPowerUp);
        Assert.Equal("Idle", bed.State(p));

        // Running, the same press starts a power dash instead.
        bed.Hold(Key.D);
        // The fighter has to be moving already when Space arrives; standing, the same key led to
        // PowerUp above.
        bed.Frames(3);
        bed.Tap(Key.Space);
        bed.Frames(2);
        Assert.Equal("PowerDash", bed.State(p));
        // The state name is reached first and the flag may follow later, so the flag is waited for
        // instead of being checked at once.
        Assert.True(bed.Until(() => p.isPowerDashing, 0.5));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Attack_during_a_power_dash_rushes_when_the_rush_is_open_and_otherwise_ends_the_dash_in_the_combo(bool rushOpen)
    {
        using var bed = new PracticeBed();
        var p = bed.Player;
        var form = p.activeTransformation!;
        // The lock is set directly on the active form, so both rows run the same fighter and
        // differ in nothing else.
        form.isRushUnlocked = rushOpen;
        bed.Hold(Key.D);
        bed.Frames(3);
        bed.Tap(Key.Space);
        Assert.True(bed.Until(() => p.isPowerDashing, 0.5));
        // Read only once the dash is running, so that the cost of starting it is not counted as
        // part of the attack.
        var energy = p.characterStats!.energy;

        bed.Tap(Key.J);
        bed.Frames(2);

        Assert.Equal("Attack", bed.State(p));
        Assert.False(p.isPowerDashing);
        // Pressing attack with the rush closed is not ignored: it must still end the dash and
        // start the combo.
        var expected = rushOpen ? form.rushAttack : form.comboAttack;
        Assert.Same(expected, p.activeAbility);
        Assert.True(p.characterAnimator!.GetBool(expected!.animationTriggerName));
        // The dash drains energy by the second; the rush also pays its price at the start.
        var paid = energy - p.characterStats.energy;
        if (rushOpen) Assert.True(paid >= form.rushAttack!.cost, $"paid {paid}");
        else Assert.True(paid < form.rushAttack!.cost, $"paid {paid}");
    }

    /// <summary>
    /// Energy equal to the cost is enough, as the first row shows; one point less is not. The
    /// second row can pay but presses too late.
    /// </summary>
    [Theory]
    [InlineData(0.3, 0, true)]
    [InlineData(0.6, 0, false)]
    [InlineData(0.3, -1, false)]
    public void A_second_block_press_inside_half_a_second_arms_the_teleport_if_it_can_be_paid(double gap, int energyOverCost, bool armed)
    {
        using var bed = new PracticeBed();
        var p = bed.Player;
        p.characterStats!.energy = p.teleportCost + energyOverCost;

        bed.Hold(Key.K);
        bed.Frames(1);
        Assert.True(p.inputBlock);
        bed.Frames(1);
        Assert.Equal("Block", bed.State(p));
        // One press only blocks; without this check a teleport armed by the first press would go
        // unnoticed.
        Assert.False(p.triggerTeleport);
        bed.Release(Key.K);
        // The gap runs from the release, so the two presses lie two frames further apart than its
        // value. 0.3 and 0.6 leave enough room on either side of half a second for that not to
        // matter.
        bed.Seconds(gap);
        bed.Tap(Key.K);
        bed.Frames(1);

        Assert.Equal(armed, p.triggerTeleport);
    }

    /// <summary>
    /// Standing fires the primary whether or not the secondary is open. Moving with the secondary
    /// closed fires nothing and does not fall back to the primary.
    /// </summary>
    [Theory]
    [InlineData(false, true, "primary")]
    [InlineData(true, true, "secondary")]
    [InlineData(true, false, "")]
    [InlineData(false, false, "primary")]
    public void Blast_standing_fires_the_primary_and_moving_the_secondary_when_it_is_open(bool moving, bool secondaryOpen, string expected)
    {
        using var bed = new PracticeBed();
        var p = bed.Player;
        var form = p.activeTransformation!;
        form.isSecondaryBlastUnlocked = secondaryOpen;
        if (moving) bed.Hold(Key.D);
        bed.Frames(3);

        bed.Tap(Key.U);
        bed.Frames(2);

        // The empty name stands for no blast, so activeAbility must then be null and the fighter
        // stays in Move or Idle.
        var ability = expected switch { "primary" => form.primaryBlast, "secondary" => form.secondaryBlast, _ => null };
        Assert.Same(ability, p.activeAbility);
        Assert.Equal(ability is null ? (moving ? "Move" : "Idle") : "Attack", bed.State(p));
    }

    [Fact]
    public void Switching_the_input_off_mid_combo_leaves_the_fighter_idle_with_nothing_held()
    {
        using var bed = new PracticeBed();
        var p = bed.Player;
        bed.FaceOff();
        bed.Tap(Key.J);
        bed.Frames(8);
        // The second press comes while the first strike is still playing, which is what raises
        // comboLevel to 2.
        bed.Tap(Key.J);
        // Block and movement are held as well, so that there is something in each of these inputs
        // to clear when the component goes off.
        bed.Hold(Key.K);
        bed.Hold(Key.D);
        bed.Frames(2);
        Assert.Equal("Attack", bed.State(p));
        Assert.True(p.comboLevel >= 2);

        bed.Controls.Enabled = false;
        // No frame runs between disabling and these checks, so the clearing has to happen in the
        // disabling itself and not in a later update.
        Assert.Equal(Vector3.Zero, p.moveInput);
        Assert.False(p.inputBlock || p.inputAttack || p.inputPowerUp || p.isPowerUp || p.inputPowerDash || p.isPowerDashing);
        Assert.Equal(0, p.comboLevel);
        Assert.Null(p.activeAbility);

        // The keys are still down, but nobody reads them: the strike plays out and the fighter stands.
        Assert.True(bed.Until(() => bed.State(p) == "Idle", 1.5), bed.State(p));
        // Half a second more with the keys down shows that Idle lasts and was not just passed
        // through between two states.
        bed.Seconds(0.5);
        Assert.Equal("Idle", bed.State(p));
        Assert.Equal(Vector3.Zero, p.moveInput);
    }

    [Fact]
    public void The_teleport_combo_is_offered_once_while_the_target_reels_and_is_forced_off_otherwise()
    {
        using var bed = new PracticeBed();
        bed.Tap(Key.F1);
        var p = bed.Player;
        var d = bed.Dummy;
        var button = bed.Controls.mobileInputs!.buttonTeleportCombo!;
        // Enough energy is given up front, so that the button staying hidden below is due to the
        // target not reeling and not to the price.
        p.characterStats!.energy = 60;
        bed.Frames(2);

        // Not reeling: the button stays hidden and holding the key does nothing.
        bed.Hold(Key.L);
        bed.Frames(3);
        Assert.False(button.ActiveSelf);
        Assert.False(p.teleportComboInput);
        bed.Release(Key.L);
        bed.Frames(1);

        // A guarding target pushed back reels for a second.
        d.inputBlock = true;
        // The guard gets two frames to come up before the push, since the push is meant to meet a
        // target that is already blocking.
        bed.Frames(2);
        d.TriggerKnockback(new Vector3(-1, 0, 0), 1f, 0.5f);
        bed.Frames(2);
        Assert.True(d.isKnockback);
        Assert.True(button.ActiveSelf);

        bed.Hold(Key.L);
        bed.Frames(2);
        Assert.True(p.hasTeleportedCombo);
        var paid = 60f - p.teleportCost;
        // Compared to one decimal, which leaves room for a slight change in energy over the frames
        // but not for a second payment.
        Assert.Equal(paid, p.characterStats.energy, 1);
        // Landed behind the target, facing it, guard up.
        Assert.True(p.Node.Position.X > d.Node.Position.X);
        Assert.Equal("Block", bed.State(p));
        Assert.False(button.ActiveSelf);

        // Held on, it is not offered again during the same push.
        bed.Frames(10);
        // The key has stayed down for ten more frames of the same push; a second teleport would
        // have taken teleportCost again.
        Assert.Equal(paid, p.characterStats.energy, 1);
    }

    /// <summary>While the target reels, the button shows only when a press would teleport: not with a broken guard, not during a blast.</summary>
    [Theory]
    [InlineData("standing", true)]
    [InlineData("striking", true)]
    [InlineData("blasting", false)]
    [InlineData("guard broken", false)]
    public void The_teleport_combo_button_shows_only_while_pressing_it_works(string player, bool shown)
    {
        using var bed = new PracticeBed();
        bed.Tap(Key.F1);
        var p = bed.Player;
        var d = bed.Dummy;
        var button = bed.Controls.mobileInputs!.buttonTeleportCombo!;
        p.characterStats!.energy = 80;
        bed.FaceOff(3);
        d.inputBlock = true;
        bed.Frames(2);
        var form = p.activeTransformation!;
        // "standing" matches no case on purpose: the player is left idle.
        switch (player)
        {
            case "striking": p.TriggerAbility(form.comboAttack); break;
            case "blasting": p.TriggerAbility(form.primaryBlast); break;
            // Takes one point more than is left, so with 50 remaining it adjusts by -51 and is
            // certain to use the guard up.
            case "guard broken": p.characterStats.AdjustFatigue(-p.characterStats.fatigue - 1); break;
        }
        bed.Frames(2);
        // The push comes after the player has entered its state, so the button is judged with both
        // conditions in place.
        d.TriggerKnockback(new Vector3(-1, 0, 0), 1f, 0.05f);
        bed.Frames(2);
        // Confirms that the setup worked; otherwise a hidden button could pass for the wrong
        // reason.
        Assert.Equal(player is "striking" or "blasting" ? "Attack" : player == "guard broken" ? "Fatigue" : "Idle", bed.State(p));
        Assert.Equal(shown, button.ActiveSelf);

        bed.Tap(Key.L);
        // The same expected value serves for the button and for the key, which ties what is shown
        // to what works. Where no teleport is expected, the wait must run out its 0.6 s without
        // one.
        Assert.Equal(shown, bed.Until(() => p.hasTeleportedCombo, 0.6));
    }

    [Fact]
    public void The_revert_button_shows_in_an_awakened_form_and_the_revert_key_returns_to_the_base_form()
    {
        using var bed = new PracticeBed();
        bed.Tap(Key.F1);
        var p = bed.Player;
        var revert = bed.Controls.mobileInputs!.buttonRevert!;
        bed.Frames(1);
        Assert.False(revert.ActiveSelf);

        // The argument counts awakened forms from 0 while transformationLevel keeps 0 for the base
        // form, so form 0 gives level 1.
        p.TriggerTransformation(0);
        bed.Frames(2);
        Assert.Equal(1, p.transformationLevel);
        Assert.True(revert.ActiveSelf);

        bed.Tap(Key.R);
        bed.Frames(2);
        Assert.Equal(0, p.transformationLevel);
        Assert.Same(p.baseForm, p.activeTransformation);
        Assert.False(revert.ActiveSelf);
    }

    [Fact]
    public void The_on_screen_buttons_show_what_they_do_right_now()
    {
        using var bed = new PracticeBed();
        bed.Tap(Key.F1);
        var ui = bed.Controls.mobileInputs!;
        var form = bed.Player.activeTransformation!;
        bed.Frames(2);

        // Icons are compared by reference with the ones assigned on the controls, so an
        // equal-looking copy would not pass.
        Assert.Same(ui.comboAttackIcon, ui.iconAttack!.Sprite);
        Assert.Same(ui.blockIcon, ui.iconBlock!.Sprite);
        Assert.Same(ui.smallBlastIcon, ui.iconBlast!.Sprite);
        Assert.Same(ui.powerUpIcon, ui.iconPower!.Sprite);
        Assert.Equal(ui.defaultColor, ui.buttonPower!.Color);

        // Running: power dashes and the blast button fires the big blast, both lit.
        bed.Hold(Key.D);
        bed.Frames(3);
        Assert.Same(ui.powerDashIcon, ui.iconPower.Sprite);
        Assert.Equal(ui.alternateColor, ui.buttonPower.Color);
        Assert.Same(ui.bigBlastIcon, ui.iconBlast.Sprite);
        Assert.Equal(ui.alternateColor, ui.buttonBlast!.Color);

        // Dashing: attack is the rush; locked, the button says so.
        bed.Tap(Key.Space);
        // D is still held from the step before, which is why this tap dashes and does not power
        // up.
        Assert.True(bed.Until(() => bed.State(bed.Player) == "PowerDash", 0.5));
        bed.Frames(1);
        Assert.Same(ui.rushAttackIcon, ui.iconAttack.Sprite);
        Assert.Equal(ui.alternateColor, ui.buttonAttack!.Color);
        // Both locks change in the middle of the dash, and a single frame must be enough for the
        // icons to follow. The blast icon locks too because the running fighter would fire the
        // secondary.
        form.isRushUnlocked = false;
        form.isSecondaryBlastUnlocked = false;
        bed.Frames(1);
        Assert.Same(ui.lockedAbilityIcon, ui.iconAttack.Sprite);
        Assert.Same(ui.lockedAbilityIcon, ui.iconBlast.Sprite);
    }

    /// <summary>
    /// With nothing stored the scale is 0.8, and a stored 1.25 is kept. A stored 0 would shrink the
    /// controls to nothing, so it is replaced by 0.8 even though the preferences are marked as
    /// initialised.
    /// </summary>
    [Theory]
    [InlineData(null, 0.8f)]
    [InlineData(1.25f, 1.25f)]
    [InlineData(0f, 0.8f)]
    public void The_controls_scale_starts_at_0_8_and_comes_back_as_stored(float? stored, float expected)
    {
        using var bed = new PracticeBed(beforeScene: _ =>
        {
            // The null row writes nothing at all, so that the scaler finds no stored value and has
            // to write its own.
            if (stored is not { } s) return;
            Engine.Preferences.SetString(GUIMobileControlsScaler.initKey, "True");
            Engine.Preferences.SetFloat(GUIMobileControlsScaler.scaleKey, s);
        });
        var scaler = bed.Controls.mobileInputs!.GetComponent<GUIMobileControlsScaler>()!;
        var panel = scaler.joystickPanel!.GetComponent<UiRect>()!;

        Assert.Equal(expected, scaler.size, 4);
        Assert.Equal("True", Engine.Preferences.GetString(GUIMobileControlsScaler.initKey));
        if (stored is null) Assert.Equal(0.8f, Engine.Preferences.GetFloat(GUIMobileControlsScaler.scaleKey), 4);
        // The panel is sized from its starting size, not its current one: a panel 300 wide at the
        // start is 240 wide at 0.8.
        Assert.Equal(scaler.joystickStartSize * expected, panel.Size);
    }

    [Fact]
    public void A_scale_slider_resizes_the_controls_live_and_remembers_its_value()
    {
        using var bed = new PracticeBed();
        bed.Tap(Key.F1);
        var canvas = bed.Scene.CreateObject("Settings");
        canvas.AddComponent<UiCanvas>();
        var sliderObject = bed.Scene.CreateObject("Scale", canvas.Node);
        sliderObject.AddComponent<UiRect>();
        var slider = sliderObject.AddComponent<UiSlider>();
        // The range is set before the value, and 1.4 lies inside it, so the slider has no reason
        // to limit what the test sets.
        slider.Min = 0.5f;
        slider.Max = 1.5f;
        var scaler = bed.Controls.mobileInputs!.GetComponent<GUIMobileControlsScaler>()!;
        scaler.scaleSlider = slider;
        var panel = scaler.actionButtonsPanel!.GetComponent<UiRect>()!;

        slider.SetValue(1.4f);
        // Called by hand because this slider was built in the test and only assigned to the
        // scaler; the call takes the slider's value, stores it and resizes the panels.
        scaler.SetControlsScale();
        bed.Frames(1);

        Assert.Equal(1.4f, Engine.Preferences.GetFloat(GUIMobileControlsScaler.scaleKey), 4);
        Assert.Equal(scaler.actionButtonsStartSize * 1.4f, panel.Size);
    }

    [Fact]
    public void A_saved_awakening_level_past_the_fighters_sets_falls_back_to_the_first_set_with_an_error()
    {
        using var bed = new PracticeBed(beforeScene: _ =>
        {
            // Written before the scene loads, because the player fighter is chosen from these
            // values while loading.
            DataSystem.SetBool("First Launch", true);
            DataSystem.selectedCharacter = "Deru";
            DataSystem.awakeningLevel = 4;
        });
        var p = bed.Player;
        Assert.Equal("Deru", p.characterStats!.characterName);
        Assert.Equal(0, p.awakeningLevel);
        // The fallback must not be silent: the logged error has to name the level that was asked
        // for.
        Assert.Contains(bed.Log.Errors, e => e.Contains("awakening level 4", StringComparison.Ordinal));
        // The practice opens every form of the set it fell back to.
        Assert.Equal(3, p.characterTransformationList.Count);
    }

    [Fact]
    public void Outside_the_open_practice_the_player_is_offered_only_the_forms_and_abilities_it_bought()
    {
        using var bed = new PracticeBed(unlockEverything: false, beforeScene: _ =>
        {
            DataSystem.SetBool("First Launch", true);
            DataSystem.selectedCharacter = "Deru";
            // A bought form is stored under the fighter's name joined directly to the form's name,
            // and a bought ability under the name joined to its data key.
            DataSystem.SetBool("DeruEmberheart", true);
            DataSystem.SetBool("Deru" + DataSystem.DataKeys.powerUp, true);
        });
        var p = bed.Player;
        // Both content and order count: the base form needs no purchase and comes first, and forms
        // not bought are left out.
        Assert.Equal(["Base", "Emberheart"], p.characterTransformationList.Select(f => f.transformationName));
        Assert.True(bed.Controls.actions!.canPowerUp);
        Assert.False(bed.Controls.actions.canPowerDash);

        // No blast bought: the button does nothing.
        bed.Tap(Key.U);
        bed.Frames(2);
        Assert.Null(p.activeAbility);
        Assert.Equal("Idle", bed.State(p));
    }
}
