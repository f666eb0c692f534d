/*
 * Checks how key and pad bindings are loaded from the preferences, swapped, reset and turned into
 * text. Stored entries go through the static Engine, so a GameFrameBed has to exist before the
 * preferences are touched. An entry has four comma-separated fields: two keys, then two pad
 * buttons. The text tests hand the same kind of bindings object to GUIBindingText, so a rebinding
 * must show in its wording.
 */
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Input;

namespace Quorvath.Tests.Game.Core;

/// <summary>The bindings kept in the preferences: read back field by field, damaged parts back to the defaults.</summary>
public class ControlSettingsTests
{
    /// <summary>
    /// Single throws when no action or more than one carries the label, so a renamed label stops
    /// the test here.
    /// </summary>
    private static ControlSettings.Rebindable Named(string label) => ControlSettings.actions.Single(a => a.label == label);

    /// <summary>
    /// An empty field clears its slot, while an unknown name brings back the default of that slot
    /// alone: in "Nonsense,L,South," slot one returns to J and slot two still takes L.
    /// </summary>
    [Theory]
    [InlineData("K,J,North,", new[] { Key.K, Key.J }, new[] { PadButton.North })]
    [InlineData(",,,", new Key[0], new PadButton[0])]                       // everything taken off
    [InlineData("Nonsense,L,South,", new[] { Key.J, Key.L }, new[] { PadButton.South })]  // one unknown key: that slot's default
    [InlineData("J,,Wiggle,", new[] { Key.J }, new[] { PadButton.South })]
    [InlineData("74,,,", new[] { Key.J }, new PadButton[0])]                 // a number is not a key name
    [InlineData("garbage", new[] { Key.J }, new[] { PadButton.South })]     // not four fields: all defaults
    public void A_stored_entry_is_read_field_by_field_and_what_is_damaged_falls_back_to_the_default(string entry, Key[] keys, PadButton[] pads)
    {
        using var bed = new GameFrameBed();
        Engine.Preferences.SetString("Binding Attack", entry);
        var bindings = new InputBindings();
        ControlSettings.Load(bindings);
        Assert.Equal(keys, bindings.Button("Attack").Keys);
        Assert.Equal(pads, bindings.Button("Attack").PadButtons);
        // Just the two undamaged entries may load without an error line; the other four rows must
        // log one.
        Assert.Equal(entry is "K,J,North," or ",,,", !bed.Log.Lines.Any(l => l.Level == LogLevel.Error));
        // The others keep their defaults.
        Assert.Equal([Key.K], bindings.Button("Block").Keys);
    }

    [Fact]
    public void A_rebinding_swaps_within_a_group_leaves_the_other_group_alone_and_never_takes_an_actions_last_key()
    {
        using var bed = new GameFrameBed();
        var b = ControlSettings.CreateDefaults();
        // Attack's old J goes into the slot that U left, so Blast then reads J, I.
        Assert.Null(ControlSettings.Rebind(b, Named("Attack"), ControlSettings.Slot.Key1, Key.U));   // Blast had U and I
        Assert.Equal([Key.U], b.Button("Attack").Keys);
        Assert.Equal([Key.J, Key.I], b.Button("Blast").Keys);
        Assert.Null(ControlSettings.Rebind(b, Named("Attack"), ControlSettings.Slot.Pad1, PadButton.Start));  // Start is Cancel's too: another group
        Assert.Equal([PadButton.Start, PadButton.Back], b.Button("Cancel").PadButtons);

        // Block has no second key to give in exchange, so moving U would leave Attack with none.
        // The call returns a message instead of null and changes neither action.
        var refused = ControlSettings.Rebind(b, Named("Block, teleport"), ControlSettings.Slot.Key2, Key.U);
        Assert.Contains("only key of Attack", refused);
        Assert.Equal([Key.U], b.Button("Attack").Keys);
        Assert.Equal([Key.K], b.Button("Block").Keys);

        ControlSettings.ResetToDefaults(b);
        Assert.Equal([Key.J], b.Button("Attack").Keys);
        Assert.False(Engine.Preferences.HasKey("Binding Attack"));
    }
}

/// <summary>The lists of controls (the moves list) show the bindings in force.</summary>
public class BindingTextTests
{
    [Theory]
    [InlineData("Move", false, "W A S D or arrows")]
    [InlineData("Move", true, "Left stick, d-pad")]
    [InlineData("Power", false, "Space or Left Shift")]
    [InlineData("Power", true, "RB or RT")]
    [InlineData("Attack", true, "A")]
    public void The_defaults_read_as_the_shipped_moves_list_says(string action, bool gamepad, string text) =>
        Assert.Equal(text, GUIBindingText.Describe(ControlSettings.CreateDefaults(), action, gamepad));

    [Fact]
    public void A_rebound_action_reads_as_rebound()
    {
        using var bed = new GameFrameBed();
        var b = ControlSettings.CreateDefaults();
        ControlSettings.Rebind(b, ControlSettings.actions.Single(a => a.name == "Attack"), ControlSettings.Slot.Key2, Key.E);
        ControlSettings.Rebind(b, ControlSettings.actions.Single(a => a.label == "Move up, fly up"), ControlSettings.Slot.Key2, Key.I);
        Assert.Equal("J or E", GUIBindingText.Describe(b, "Attack", gamepad: false));
        Assert.Equal("W A S D or I Left Down Right", GUIBindingText.Describe(b, "Move", gamepad: false));
    }
}
