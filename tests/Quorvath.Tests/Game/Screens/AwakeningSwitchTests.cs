/*
 * Runs a headless stage on in-memory content and checks the in-fight awakening switch through
 * direct calls, clicks and keys. Stage writes the static save in DataSystem before it starts the
 * scene, then runs three frames, so a test begins with the switch already drawn. Row and Forms
 * turn the buttons and the fighter's forms into short strings to compare. Input reaches the game
 * only through the FakeDevices given to Stage, so a test that presses keys must keep that same
 * object.
 */
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Input;
using Quorvath.Platform.UI;
using Quorvath.Tests.Game.Stages;
using Quorvath.Tests.Platform.UI;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Game.Screens;

/// <summary>The in-fight awakening switch on a headless stage whose player fighter has three awakening sets.</summary>
public class AwakeningSwitchTests
{
    /// <summary>
    /// Prefix of the save keys, as in "TrioSecond" for a discovered set or "TrioFlare" for a bought
    /// form; it matches the characterName in the template below.
    /// </summary>
    private const string Fighter = "Trio";

    // The bed's brawler with two more sets of one form each: Surge (set 1), Flare (set 2), Gale (set 3).
    private static readonly Dictionary<string, string> Files = new()
    {
        ["Test/Trio"] = """
            inherits: Test/Brawler
            name: Trio
            components:
              CharacterCore: { characterAwakeningSetList: [ ./Awakening, ./Second, ./Third ] }
              CharacterStats: { characterName: Trio }
            children:
              - name: Flare
                components:
                  AnimationRig: { controller: Rigs/Humanoid }
                  Transformation: { transformationName: Flare, awakeningSet: ../Second, statBoost: { basePowerLevel: 3, maxPowerLevel: 3, fetigue: 0 } }
              - name: Gale
                components:
                  AnimationRig: { controller: Rigs/Humanoid }
                  Transformation: { transformationName: Gale, awakeningSet: ../Third, statBoost: { basePowerLevel: 4, maxPowerLevel: 4, fetigue: 0 } }
              - { name: Second, components: { AwakeningSet: { transformations: [ ../Flare ] } } }
              - { name: Third, components: { AwakeningSet: { transformations: [ ../Gale ] } } }
            """,
        ["Characters/Playable/00-CharacterList"] = GameContentBed.Roster("Playable", "Test/Trio"),
        ["UI/UI-AwakeningSwitch"] = File.ReadAllText(Path.Combine(Repo.Content, "UI", "UI-AwakeningSwitch.yaml")),
        ["Scenes/Stage"] = StageBed.Stage(3) + "\n  - { name: Awakening Switch, inherits: UI/UI-AwakeningSwitch }\n",
        ["Scenes/Empty"] = "children:\n  - { name: Awakening Switch, inherits: UI/UI-AwakeningSwitch }\n",
    };

    /// <summary>
    /// Same order as characterAwakeningSetList, so an index here is also the awakening level and
    /// the place of the flag in a test's discovered array.
    /// </summary>
    private static readonly string[] Sets = ["Awakening", "Second", "Third"];

    /// <summary>A stage with Trio as the player: the sets discovered as given, its forms bought, the saved set <paramref name="level"/>.</summary>
    private static StageBed Stage(FakeDevices devices, bool[] discovered, int level = 0, string scene = "Stage")
    {
        // The save is written between creating the bed and starting the scene, so the fighter and
        // the switch find it when they come up.
        var bed = new StageBed(Files, input: devices);
        DataSystem.selectedCharacter = Fighter;
        for (var i = 0; i < Sets.Length; i++) DataSystem.SetBool(Fighter + Sets[i], discovered[i]);
        // With the three forms bought, the forms on offer differ only by the set in force, until a
        // test clears a flag itself.
        foreach (var form in new[] { "Surge", "Flare", "Gale" }) DataSystem.SetBool(Fighter + form, true);
        DataSystem.awakeningLevel = level;
        ControlSettings.Load(Engine.Input.Bindings);
        bed.Challenge(["Characters/NonPlayable/Rival"]);
        bed.Start(scene);
        bed.Frames(3);
        return bed;
    }

    private static PlayerAwakeningSwitch Switch(StageBed bed) => bed.Scene.FindComponent<PlayerAwakeningSwitch>()!;

    /// <summary>Each button: "-" hidden, "o" shown inactive, "#" shown lit; then whether the row shows.</summary>
    private static string Row(StageBed bed)
    {
        var s = Switch(bed);
        // A button under an inactive ancestor also reads "-". Lit needs on active and off inactive
        // together, so both active or both inactive reads "o".
        var buttons = string.Concat(s.switchButtons.Select(b => !b.parent!.ActiveInHierarchy ? "-" : b.on!.ActiveSelf && !b.off!.ActiveSelf ? "#" : "o"));
        return buttons + (s.Object.FindChild("Row")!.ActiveSelf ? "" : " hidden");
    }

    private static string Forms(CharacterCore c) => string.Join(",", c.characterTransformationList.Select(f => f.transformationName));

    /// <summary>
    /// In the last case the first set is missing, so the run has length zero: no button and no row,
    /// although two sets are discovered and the saved level is 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true, false }, 0, "#o-")]
    [InlineData(new[] { true, true, true }, 2, "oo#")]
    [InlineData(new[] { true, false, true }, 0, "#--")]      // only a leading run of discovered sets
    [InlineData(new[] { false, true, true }, 1, "--- hidden")]
    public void One_button_shows_per_set_of_the_leading_run_of_discovered_sets_and_the_active_one_is_lit(bool[] discovered, int level, string row)
    {
        using var bed = Stage(new FakeDevices(), discovered, level);
        Assert.Equal(row, Row(bed));
    }

    [Fact]
    public void Switching_returns_the_fighter_to_its_base_form_and_offers_the_new_sets_bought_forms_and_saves_nothing()
    {
        var keys = new FakeDevices();
        using var bed = Stage(keys, [true, true, true]);
        var trio = bed.PlayerCore;
        Assert.Equal("Brawler,Surge", Forms(trio));
        trio.TriggerTransformation(1);
        // The form may take frames to change after the trigger, so the host runs until the level
        // reads 1 instead of checking at once.
        Assert.True(bed.Test.Host.RunUntil(() => trio.transformationLevel == 1, 5));

        // The set in force: redrawn only, the form kept.
        Switch(bed).ButtonSetAwakening(0);
        Assert.Equal(1, trio.transformationLevel);
        Assert.Equal("#oo", Row(bed));

        // Key 2 stands for index 1. The level, the row and the forms on offer change with the
        // press; the return to the base form is checked only after 30 more frames.
        keys.Press(Key.D2, bed.Frames);
        Assert.Equal(1, trio.awakeningLevel);
        Assert.Equal("o#o", Row(bed));
        Assert.Equal("Brawler,Flare", Forms(trio));
        bed.Frames(30);
        Assert.Equal(0, trio.transformationLevel);
        Assert.Equal("Brawler", trio.activeTransformation!.transformationName);

        keys.Press(Key.Q, bed.Frames);                              // the next set, round to the first
        Assert.Equal(2, trio.awakeningLevel);
        keys.Press(Key.Q, bed.Frames);
        Assert.Equal(0, trio.awakeningLevel);
        // The fighter's own level went 0, 1, 2, 0, while the saved one is a separate value that
        // still holds the 0 written by Stage.
        Assert.Equal(0, DataSystem.awakeningLevel);

        DataSystem.SetBool(Fighter + "Flare", false);             // a set whose form is not bought offers the base form only
        Switch(bed).ButtonSetAwakening(1);
        Assert.Equal("Brawler", Forms(trio));
    }

    [Fact]
    public void The_buttons_answer_a_click_and_the_keys_rest_while_the_players_controls_do()
    {
        var keys = new FakeDevices();
        using var bed = Stage(keys, [true, true, false]);
        var trio = bed.PlayerCore;
        keys.Click(Switch(bed).switchButtons[1].parent!.GetComponent<UiButton>()!, bed.Frames);
        Assert.Equal(1, trio.awakeningLevel);

        // The switch listens to its keys only while this component is enabled; otherwise D1 would
        // take the level from 1 to 0 here.
        trio.GetComponent<PlayerCharacterInput>()!.Enabled = false;   // as a pause or a camera event has it
        keys.Press(Key.D1, bed.Frames);
        Assert.Equal(1, trio.awakeningLevel);
        keys.Press(Key.D3, bed.Frames);                             // no third button: the key does nothing
        trio.GetComponent<PlayerCharacterInput>()!.Enabled = true;
        // Pressed again with the controls back on, since the first press alone could not tell a
        // missing button from resting keys.
        keys.Press(Key.D3, bed.Frames);
        Assert.Equal(1, trio.awakeningLevel);
        keys.Press(Key.D1, bed.Frames);
        Assert.Equal(0, trio.awakeningLevel);
    }

    [Fact]
    public void Without_a_player_the_switch_stays_hidden_as_authored_and_does_nothing_until_one_comes()
    {
        var keys = new FakeDevices();
        using var bed = Stage(keys, [true, true, true], scene: "Empty");
        var s = Switch(bed);
        Assert.Null(s.character);
        Assert.False(s.isInit);
        // Both ways in, the method and the key, are tried without a fighter: neither may open the
        // row, take a character or leave a fault in the scene.
        s.ButtonSetAwakening(1);
        keys.Press(Key.D2, bed.Frames);
        Assert.False(s.Object.FindChild("Row")!.ActiveSelf);
        Assert.Null(s.character);
        Assert.Empty(bed.Scene.Faults);

        // A fighter that comes later (the practice stage spawns its own) is taken up.
        var trio = bed.Scene.Spawn(bed.Template("Test/Trio"));
        // The switch finds the newcomer within two frames, without a restart. The row reads "#oo"
        // because Stage had already saved three discovered sets and level 0.
        bed.Frames(2);
        Assert.Equal(trio, s.character);
        Assert.Equal("#oo", Row(bed));
    }
}
