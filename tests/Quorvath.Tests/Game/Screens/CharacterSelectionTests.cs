/*
 * Walks the fighter selection scene with simulated keys, gamepad and pointer, and compares what it
 * shows with the static save in DataSystem. One scene serves several modes: selectedGameMode
 * decides the banner, the action offered and where cancel leads, so Save sets it in the
 * beforeScene callback, before the screen exists. Choosing a fighter takes one press, while buying
 * a training opponent takes a second press to confirm. The helpers look the screen up through the
 * bed on each call, because a scene change replaces the component; a test that keeps it in a local
 * must fetch it again after coming back.
 */
using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Input;
using Quorvath.Tests.Game.Ui;

namespace Quorvath.Tests.Game.Screens;

/// <summary>The fighter selection and training menu, headless, walked with keys, gamepad and mouse.</summary>
public class CharacterSelectionTests
{
    /// <summary>
    /// Valid only while the selection scene is loaded; on another scene the lookup finds nothing
    /// and the caller fails on null.
    /// </summary>
    private static GUICharacterSelection Screen(MenuBed bed) => bed.Scene.FindComponent<GUICharacterSelection>()!;

    /// <summary>
    /// The screen's selectedCharacter is the fighter in view, not the chosen one, which is
    /// DataSystem.selectedCharacter. Browsing changes the first and leaves the second alone.
    /// </summary>
    private static string Browsed(MenuBed bed) => Screen(bed).selectedCharacter!.FighterName;

    /// <summary>
    /// Null counts as not shown, and so does an object that is active itself but sits under an
    /// inactive parent.
    /// </summary>
    private static bool Shown(SceneObject? o) => o is { ActiveInHierarchy: true };

    /// <summary>The buttons of the browsed fighter that are showing, by name.</summary>
    private static string Actions(MenuBed bed)
    {
        var s = Screen(bed);
        // The order of this array fixes the order of the names in the result, such as
        // "Confirm,Cancel". The shortage notice counts as a button too, under the name "Not
        // Enough".
        var all = new[] { s._ButtonSelect, s._ButtonBuy, s._NotEnoughResources, s._ButtonConfirm, s._ButtonCancel };
        return string.Join(",", all.Where(Shown).Select(o => o!.Name));
    }

    /// <summary>A save started before, <paramref name="fighter"/> chosen, in <paramref name="mode"/>, with crystals and levels.</summary>
    private static Action<MenuBed> Save(string fighter, GameModes mode, long currency = 0, params (string Fighter, long Level)[] levels) => b =>
    {
        // WithFighter runs first, so the mode, currency and levels given here have the last word.
        MenuBed.WithFighter(fighter)(b);
        DataSystem.selectedGameMode = mode;
        DataSystem.currency = currency;
        // Levels are kept per fighter under the name followed by the level key, so one save can
        // hold different levels for Deru and Ruzed.
        foreach (var (f, l) in levels) DataSystem.SetLong(f + DataSystem.DataKeys.level, l);
        // Straight past the moves list of a first fight.
        Engine.Preferences.SetString(StageManager.movesListTutorialKey, "True");
    };

    [Fact]
    public void A_fresh_save_is_walked_with_the_keys_from_the_start_to_a_bought_training_fight_and_back_to_the_training_menu()
    {
        // A fresh save: no fighter chosen yet, a few crystals.
        using var bed = new MenuBed(MenuScenes.startMenu, beforeScene: _ =>
        {
            DataSystem.Initialize();
            // Set after Initialize, so that the fresh save cannot overwrite the 400.
            DataSystem.currency = 400;
        });
        bed.Key(Key.Enter);
        bed.Reach(MenuScenes.characterSelection);
        var screen = Screen(bed);
        Assert.Equal(GameModes.CharacterSelect, DataSystem.selectedGameMode);
        Assert.Equal("Deru", Browsed(bed));                      // the first pedestal
        // Back and the particle that marks the chosen fighter stay hidden until a fighter is
        // chosen; both are checked again after Enter below.
        Assert.False(Shown(screen._ButtonBack));
        Assert.False(Shown(screen.selectedParticle!.Object));
        Assert.Contains(bed.All<GUIOnScreenCanvas>(), c => c.text_Info?.Text == "Select a character to continue");
        Assert.Equal("Select", bed.FocusedName);
        bed.Key(Key.Escape);                                     // never leaves while no fighter is chosen
        // Ten frames leave time for a scene change to happen, so an unchanged scene name means the
        // key was ignored.
        bed.Frames(10);
        Assert.Equal(MenuScenes.characterSelection, bed.SceneName);

        bed.Key(Key.Enter);
        Assert.Equal("Deru", DataSystem.selectedCharacter);
        Assert.True(Shown(screen._ButtonBack));
        Assert.True(Shown(screen.selectedParticle!.Object));
        Assert.Equal("", Actions(bed));                          // the player's own fighter: nothing to do
        Assert.Equal("Your fighter", screen.textStatus!.Text);
        bed.Key(Key.Escape);
        bed.Reach(MenuScenes.mainMenu);

        bed.Key(Key.Enter);                                      // Fight
        bed.Reach(MenuScenes.gameModeSelection);
        bed.FocusWithKeys("Training", Key.Right);
        bed.Key(Key.Enter);
        bed.Reach(MenuScenes.characterSelection);
        // The scene was loaded anew, so the component held from the first visit is no longer the
        // one on screen.
        screen = Screen(bed);
        Assert.Equal("Training", screen._bannerTitle!.Text);
        Assert.Equal("Deru", Browsed(bed));
        Assert.Equal("", Actions(bed));
        bed.Key(Key.Right);
        Assert.Equal("Ruzed", Browsed(bed));
        Assert.Equal("Buy", Actions(bed));
        Assert.Equal("Buy", bed.FocusedName);
        // Read now, because the screen is gone once the fight starts. The walk needs this price to
        // be at most the 400 crystals given above.
        var price = screen.selectedCharacter!.Stats!.characterCost;
        // The first press only swaps Buy for Confirm and Cancel and moves the focus to Confirm;
        // the crystals go with the second.
        bed.Key(Key.Enter);
        Assert.Equal("Confirm,Cancel", Actions(bed));
        Assert.Equal("Confirm", bed.FocusedName);
        bed.Key(Key.Enter);

        // Loading the stage takes frames, so the test waits for a player fighter to exist before
        // it looks at the challenge.
        Assert.True(bed.Until(() => StageManager.instance?.player is not null, 5), "No stage started.");
        Assert.Contains(bed.SceneName, GameSystem.levels);
        Assert.Equal(400 - price, DataSystem.currency);
        // Ruzed is bought as an opponent, not as the player's fighter: the challenge has one wave
        // with Ruzed alone in it, as the boss, and Deru is still the one in view after the fight.
        var wave = Assert.Single(ChallengeManager.challenge!.waves);
        Assert.Equal(EnemyType.Boss, wave.waveEnemyType);
        Assert.Equal("Ruzed", Assert.Single(wave.characters)!.GetComponent<CharacterStats>()!.characterName);
        Assert.Equal(ChallengeType.Training, ChallengeManager.challenge.challengeType);
        bed.Frames(2);
        bed.Key(Key.Enter);                                      // past the moves list of a first fight
        bed.Frames(60);
        bed.Key(Key.Escape);                                     // pause
        bed.Frames(20);
        bed.FocusWithKeys("Leave");
        bed.Key(Key.Enter);
        bed.Reach(MenuScenes.characterSelection);
        // The mode outlives the fight, which is why leaving it leads back to the training form of
        // this screen.
        Assert.Equal(GameModes.Training, DataSystem.selectedGameMode);
        Assert.Equal("Deru", Browsed(bed));
    }

    [Fact]
    public void With_the_mouse_a_drag_of_more_than_fifty_pixels_browses_a_shorter_one_never_does_and_a_click_selects()
    {
        using var bed = new MenuBed(MenuScenes.characterSelection, beforeScene: Save("Deru", GameModes.CharacterSelect));
        void Drag(float dx, int steps = 6)
        {
            // The pointer rests on the start point before the press, so the jump to that point is
            // not part of the drag.
            var from = new Vector2(900, 330);
            bed.Devices.Pointer = from;
            bed.Frames(2);
            bed.Devices.PointerDown = true;
            bed.Frames(2);
            for (var i = 1; i <= steps; i++)
            {
                // Moves in even steps with frames between them, and the last step lands on exactly
                // dx: -200 in six steps passes -100 at the third and ends at -200.
                bed.Devices.Pointer = from + new Vector2(dx * i / steps, 0);
                bed.Frames(2);
            }
            bed.Frames(4);
            bed.Devices.PointerDown = false;
            // The camera needs these frames to settle; the exact comparison of pivot and fighter
            // below would fail while it is still moving.
            bed.Frames(30);
        }

        Drag(-50);                                               // exactly 50 pixels: a press, not a drag
        Assert.Equal("Deru", Browsed(bed));
        Assert.Equal("Deru", DataSystem.selectedCharacter);
        Drag(-200);                                              // the view follows the pointer: the next one to the right
        Assert.Equal("Ruzed", Browsed(bed));
        var pivot = Screen(bed).cameraSystem!.cameraPivot!.Position;
        Assert.Equal(Screen(bed).selectedCharacter!.character!.Position, pivot);   // settled on the browsed fighter
        // Dragging changed only the fighter in view; the save still named Deru up to this click.
        bed.Click(bed.Button("Select"));
        Assert.Equal("Ruzed", DataSystem.selectedCharacter);
        Drag(200);
        Assert.Equal("Deru", Browsed(bed));
        // Leaving while Deru is in view must not change the choice, so the save is checked for
        // Ruzed once the main menu is up.
        bed.Click(bed.Button("Back"));
        bed.Reach(MenuScenes.mainMenu);
        Assert.Equal("Ruzed", DataSystem.selectedCharacter);
    }

    [Fact]
    public void With_a_gamepad_the_stick_browses_past_undiscovered_fighters_which_show_a_question_mark_and_nothing_else()
    {
        // 10,000 crystals keep the shortage notice out of the way, so Deru's action further down
        // is Buy.
        using var bed = new MenuBed(MenuScenes.characterSelection, beforeScene: Save("Ruzed", GameModes.Training, 10_000));
        var screen = Screen(bed);
        Assert.Equal("Ruzed", Browsed(bed));                     // the player's own fighter first, in view at once
        Assert.Equal(screen.selectedCharacter!.character!.Position.X, screen.cameraSystem!.cameraTransform!.Position.X, 0.05f);
        bed.Stick(1, 0);
        var yavi = screen.selectedCharacter!;
        Assert.Equal("Yavi", yavi.FighterName);
        // An undiscovered fighter can be browsed, but its model, level, price and actions are all
        // withheld and its name reads "???".
        Assert.False(Shown(yavi.character!.Object));
        Assert.True(Shown(yavi.questionMark!.Object));
        Assert.Equal("???", screen._textCharacterName!.Text);
        Assert.Equal("", screen._textCharacterLevel!.Text);
        Assert.Equal("", screen._textCharacterCostValue!.Text);
        Assert.False(Shown(screen._costPanel));
        Assert.Equal("", Actions(bed));
        Assert.True(Shown(screen.browsedMarker!.Object));       // what the stick is on always shows

        // One push moves one pedestal. From Yavi the first goes to Ruzed and the second to Deru,
        // so the order is Deru, Ruzed, Yavi.
        bed.Stick(-1, 0);
        bed.Stick(-1, 0);
        Assert.Equal("Deru", Browsed(bed));
        Assert.Equal("Buy", bed.FocusedName);
        bed.Pad(PadButton.South);
        Assert.True(screen.isConfirming);
        bed.Pad(PadButton.Start);                                // Cancel calls the purchase off, and stays
        Assert.False(screen.isConfirming);
        Assert.Equal("Buy", Actions(bed));
        bed.Frames(10);
        Assert.Equal(MenuScenes.characterSelection, bed.SceneName);
        Assert.Equal(10_000, DataSystem.currency);
        // With no purchase left to call off, the same button leaves the screen, in training for
        // the game mode menu.
        bed.Pad(PadButton.Start);
        bed.Reach(MenuScenes.gameModeSelection);
    }

    // The browsed fighter's own pedestal offers no action whatever the mode.
    [Theory]
    [InlineData(GameModes.CharacterSelect, "Select")]
    [InlineData(GameModes.Training, "Buy")]
    [InlineData(GameModes.Sagas, "")]
    [InlineData(GameModes.Rank, "")]
    public void The_action_offered_depends_on_the_mode_and_the_players_own_fighter_has_none(GameModes mode, string forOther)
    {
        // Enough crystals for the training case to offer Buy instead of the shortage notice; the
        // other modes show no price.
        using var bed = new MenuBed(MenuScenes.characterSelection, beforeScene: Save("Deru", mode, 10_000));
        Assert.Equal("Deru", Browsed(bed));
        Assert.Equal("", Actions(bed));
        bed.Key(Key.Right);
        Assert.Equal("Ruzed", Browsed(bed));
        Assert.Equal(forOther, Actions(bed));
        Assert.Equal(mode == GameModes.Training, Shown(Screen(bed)._costPanel));
        Assert.Equal(mode == GameModes.Training ? "Training" : "Fighters", Screen(bed)._bannerTitle!.Text);
        // The upgrade screen is offered from training only.
        Assert.Equal(mode == GameModes.Training, Shown(Screen(bed)._ButtonUpgrades));
    }

    [Theory]
    [InlineData(0, 0, GameModes.CharacterSelect, "Level 1")]     // never played reads as level 1
    [InlineData(12, 3, GameModes.CharacterSelect, "Level 3")]
    [InlineData(12, 3, GameModes.Training, "Level 12")]           // training shows the player's own level
    public void The_level_shown_is_the_browsed_fighters_and_in_training_the_players(long deruLevel, long ruzedLevel, GameModes mode, string text)
    {
        // The two fighters get different levels so that the text tells whose was read: with 12 and
        // 3, Ruzed in view reads "Level 3" in one mode and Deru's "Level 12" in training.
        using var bed = new MenuBed(MenuScenes.characterSelection, beforeScene: Save("Deru", mode, 0, ("Deru", deruLevel), ("Ruzed", ruzedLevel)));
        bed.Key(Key.Right);
        Assert.Equal("Ruzed", Browsed(bed));
        Assert.Equal(text, Screen(bed)._textCharacterLevel!.Text);
    }

    [Theory]
    [InlineData(0, false)]       // exactly the price: the fight can be bought
    [InlineData(-1, true)]       // one short: the notice takes the buy button's place and focus
    public void In_training_a_price_equal_to_the_crystals_carried_is_offered_and_one_more_is_not(long offset, bool short_)
    {
        using var bed = new MenuBed(MenuScenes.characterSelection, beforeScene: Save("Deru", GameModes.Training, 0, ("Deru", 40)));
        bed.Key(Key.Right);
        var screen = Screen(bed);
        var price = screen.selectedCharacter!.Stats!.characterCost;
        // A price above 1 keeps the one-short case at one crystal or more, so it tests a shortage
        // and not an empty purse.
        Assert.True(price > 1);
        // The price is known only once the screen has loaded its fighters, so the crystals are set
        // here, after the first drawing, and RefreshGUI has to be called to show them.
        DataSystem.currency = price + offset;
        screen.RefreshGUI();
        Assert.Equal(short_ ? "Not Enough" : "Buy", Actions(bed));
        Assert.Equal(short_ ? "Not Enough" : "Buy", bed.FocusedName);
        Assert.Equal("x " + GameSystem.StatFormatLong(price), screen._textCharacterCostValue!.Text);
        // On the notice this press does nothing and the case ends. On Buy it opens the
        // confirmation, and the next press pays.
        bed.Key(Key.Enter);
        if (short_)
        {
            Assert.Equal("Not Enough", Actions(bed));
            return;
        }
        bed.Key(Key.Enter);
        Assert.True(bed.Until(() => GameSystem.levels.Contains(bed.SceneName), 2));
        // Paying the exact price leaves zero, never less.
        Assert.Equal(0, DataSystem.currency);
    }

    [Theory]
    [InlineData(49_999, "x 49.999")]
    [InlineData(50_000, "x 50.000(Max carry)")]
    [InlineData(61_234, "x 61.234(Max carry)")]          // as stored, not capped
    public void The_crystals_carried_are_shown_with_the_max_carry_mark_from_the_cap_up(long currency, string text)
    {
        // The number keeps its full value with a dot between the thousands; the mark is only added
        // behind it.
        using var bed = new MenuBed(MenuScenes.characterSelection, beforeScene: Save("Deru", GameModes.Training, currency));
        Assert.Equal(text, Screen(bed)._textCurrency!.Text);
    }

    [Fact]
    public void From_training_the_upgrades_key_opens_the_upgrade_screen_whose_escape_comes_back_and_stays()
    {
        using var bed = new MenuBed(MenuScenes.characterSelection, beforeScene: Save("Deru", GameModes.Training, 100));
        Assert.True(Shown(Screen(bed)._ButtonUpgrades));
        bed.Key(Key.Tab);
        bed.Reach(GUICharacterSelection.upgradesScene);
        bed.Key(Key.Escape);
        bed.Reach(MenuScenes.characterSelection);
        // If this screen also took the Escape that closed the upgrade screen, it would leave for
        // the mode menu within these frames.
        bed.Frames(10);
        Assert.Equal(MenuScenes.characterSelection, bed.SceneName);
        Assert.Equal("Training", Screen(bed)._bannerTitle!.Text);
    }

    [Fact]
    public void A_cancel_pressed_on_the_screen_before_and_released_here_does_not_leave()
    {
        using var bed = new MenuBed(MenuScenes.characterSelection, beforeScene: Save("Deru", GameModes.CharacterSelect));
        // The key goes into the held set by hand, so that it is down before the scene loads and
        // comes up only after two frames of the new screen.
        bed.Devices.Keys.Add(Key.Escape);
        bed.Scene.LoadScene(MenuScenes.characterSelection);      // the key goes down as the screen is left (the upgrade screen's back)
        bed.Frames(2);
        bed.Devices.Keys.Remove(Key.Escape);
        bed.Frames(10);
        Assert.Equal(MenuScenes.characterSelection, bed.SceneName);
        // A fresh press made on this screen does leave, so the ignored release has not switched
        // cancel off for good.
        bed.Key(Key.Escape);
        bed.Reach(MenuScenes.mainMenu);
    }
}
