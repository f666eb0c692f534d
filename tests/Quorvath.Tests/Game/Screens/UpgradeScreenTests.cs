/*
 * Plays the upgrade screen on the shipped content and checks its cards, pages, focus and fighter
 * sheet against the save. UpgradeManager builds the catalogue from the static flags and counters
 * in DataSystem and rebuilds it after a purchase, so a card bought earlier is destroyed and tests
 * look cards up again by name. Values go into the save through Open, before the scene exists; a
 * test that changes one later must call Rebuild to see it. Buying takes two presses of the same
 * card: the first selects it, the second pays.
 */
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Input;
using Quorvath.Platform.UI;
using Quorvath.Tests.Game.Ui;

namespace Quorvath.Tests.Game.Screens;

/// <summary>The upgrade screen played headless on the shipped content: Deru's catalogue, cards, pages and sheet.</summary>
public class UpgradeScreenTests
{
    /// <summary>
    /// Prefix of the save keys. A skill follows it directly, as in "DeruPower Up", while an ability
    /// has its form in between, as in "DeruBaseRush Attack".
    /// </summary>
    private const string Fighter = "Deru";
    /// <summary>
    /// The red expected on the price of a refused card and on the level texts at the cap. It is
    /// compared for equality, so it has to match the screen's own colour.
    /// </summary>
    private static readonly Color Short = new(1f, 0.42f, 0.38f);

    /// <summary>
    /// WithFighter runs before save, so a test can override what it sets.
    /// </summary>
    private static MenuBed Open(Action? save = null, string first = GUICharacterUpgrades.sceneName) =>
        new(first, beforeScene: b =>
        {
            MenuBed.WithFighter(Fighter)(b);
            save?.Invoke();
        });

    private static UpgradeManager Manager(MenuBed bed) => bed.Scene.FindComponent<UpgradeManager>()!;
    private static GUICharacterUpgrades Sheet(MenuBed bed) => bed.Scene.FindComponent<GUICharacterUpgrades>()!;
    /// <summary>
    /// Focus sits on a control inside the card, so the card is found by going up through the
    /// parents. Null means that the focus is elsewhere, for example on Back.
    /// </summary>
    private static GUIUpgrade? Focused(MenuBed bed) => bed.Ui.Focused?.GetComponentInParent<GUIUpgrade>();
    /// <summary>
    /// Without a focused card the control's name comes back in parentheses, so a failed comparison
    /// still shows where the focus was.
    /// </summary>
    private static string FocusedUpgrade(MenuBed bed) => Focused(bed)?.upgrade?.upgradeName ?? "(" + bed.FocusedName + ")";
    /// <summary>
    /// Skills and stats have no form name, hence the two spaces in "Skill  Power Up".
    /// </summary>
    private static List<string> Listed(MenuBed bed) => Manager(bed).upgrades.Select(u => u.upgradeType + " " + u.transformationName + " " + u.upgradeName).ToList();

    /// <summary>
    /// Searches the cards of all pages, not just the one shown. Forms share ability names, so with
    /// two forms' cards on sale the first match wins.
    /// </summary>
    private static GUIUpgrade Card(MenuBed bed, string upgradeName) =>
        Manager(bed).upgradeGameobjects.Select(o => o.GetComponent<GUIUpgrade>()!).First(c => c.upgrade!.upgradeName == upgradeName);

    /// <summary>Both presses of a card, as a click or a press of Submit gives them.</summary>
    private static void Buy(MenuBed bed, string upgradeName)
    {
        // Calls the card directly, so neither the focus nor the page shown matters. Both calls
        // must reach the same card, because the first only selects it.
        Card(bed, upgradeName).ButtonUpgrade();
        Card(bed, upgradeName).ButtonUpgrade();
        bed.Frames(1);
    }

    private static void BuyEverythingOfTheBaseForm()
    {
        // These are the save's own spellings, "Teleprt" included; a corrected word would set
        // another key and leave the ability on sale.
        foreach (var key in new[] { "Power Up", "Power Dash", "BaseRush Attack", "BaseTeleprt Attack", "BasePrimary Blast", "BaseSecondary Blast" })
            DataSystem.SetBool(Fighter + key, true);
    }

    [Fact]
    public void Two_presses_buy_a_card_with_exactly_its_price_and_the_catalogue_is_rebuilt_from_the_save()
    {
        using var bed = Open(() => DataSystem.abilityPoints = 1);
        Assert.Equal(
            ["Skill  Power Up", "Skill  Power Dash", "Ability Base Rush Attack", "Ability Base Teleprt Attack", "Ability Base Primary Blast", "Ability Base Secondary Blast"],
            Listed(bed));
        Assert.Equal("Power Up", FocusedUpgrade(bed));
        var first = Focused(bed)!;
        Assert.Equal("x 1", first.textUpgradeCost!.Text);
        Assert.Equal("Skill", first.textUpgradeType!.Text);

        bed.Key(Key.Enter);                                     // selects: nothing is bought yet
        Assert.False(DataSystem.GetBool("DeruPower Up"));
        Assert.Equal(1, DataSystem.abilityPoints);
        // Selecting swaps the card's info panel for its confirm panel; flag and points stay as
        // they were.
        Assert.True(Manager(bed).isConfirming);
        Assert.True(first.confirmPanel!.ActiveSelf);
        Assert.False(first.infoPanel!.ActiveSelf);

        bed.Key(Key.Enter);                                     // confirms
        Assert.True(DataSystem.GetBool("DeruPower Up"));
        Assert.Equal(0, DataSystem.abilityPoints);
        // The rebuild replaces the bought card's object, so first is dead from here on. Five of
        // the six cards remain, and the focus goes to the new first one.
        Assert.True(first.Object.IsDestroyed);
        Assert.DoesNotContain("Skill  Power Up", Listed(bed));
        Assert.Equal(5, Manager(bed).upgradeGameobjects.Count);
        Assert.Equal("Power Dash", FocusedUpgrade(bed));
        Assert.Equal("x 0", Sheet(bed).textApStatus!.Text);
        // Seen and heard: the banner names it, a sound and a burst go off at the fighter.
        Assert.Contains(bed.All<GUIOnScreenCanvas>(), b => b.text_Info?.Text == "Power Up learned");
        Assert.Contains(bed.Scene.Objects, o => o.Name == "sfx-pick-up-rare");
    }

    [Fact]
    public void A_card_that_cannot_be_afforded_says_what_is_missing_turns_its_price_red_and_refuses_the_second_press()
    {
        // Rush Attack costs 6, so 4 points leave it 2 short. Two presses of Down reach it, as the
        // third card.
        using var bed = Open(() => DataSystem.abilityPoints = 4);
        for (var i = 0; i < 2; i++) bed.Key(Key.Down);
        var rush = Focused(bed)!;
        Assert.Equal("Rush Attack", rush.upgrade!.upgradeName);
        Assert.Equal("(Base)Rush Attack", rush.textUpgradeName!.Text);
        Assert.Equal("Needs 2 more points", rush.textUpgradeStatus!.Text);   // said before any press
        // The status text is there from the start, but the price turns red only as the answer to a
        // press.
        Assert.Equal(Color.White, rush.textUpgradeCost!.Color);

        bed.Key(Key.Enter);
        Assert.Equal(Short, rush.textUpgradeCost.Color);
        Assert.False(rush.confirmPanel!.ActiveSelf);
        Assert.Contains(bed.Scene.Objects, o => o.Name == "sfx-energy-fail");
        // The refused press opened no confirmation, so this one is refused again: no flag, no
        // points spent, the card still there.
        bed.Key(Key.Enter);
        Assert.False(DataSystem.GetBool("DeruBaseRush Attack"));
        Assert.Equal(4, DataSystem.abilityPoints);
        Assert.False(rush.Object.IsDestroyed);

        // One point short, in the singular; the misspelt save word is not what the player reads.
        bed.Key(Key.Down);
        Assert.Equal("(Base)Teleport Attack", Focused(bed)!.textUpgradeName!.Text);
        Assert.Equal("Teleprt Attack", Focused(bed)!.upgrade!.upgradeName);
        DataSystem.abilityPoints = 8;
        // 8 points against a price of 9 leave one missing. The cards were drawn with the old
        // points, so they are rebuilt and this one is fetched again.
        Manager(bed).Rebuild();
        Assert.Equal("Needs 1 more point", Card(bed, "Teleprt Attack").textUpgradeStatus!.Text);
    }

    [Fact]
    public void Buying_the_next_form_of_the_chosen_set_lists_its_abilities_and_offers_the_form_after_it()
    {
        using var bed = Open(() =>
        {
            DataSystem.abilityPoints = 500;
            // The set must be discovered before its forms are sold; with the base form's cards
            // bought as well, the next form is the only entry left.
            DataSystem.SetBool("DeruCinder Awakening", true);
            BuyEverythingOfTheBaseForm();
        });
        Assert.Equal(["Transformation Emberheart Emberheart"], Listed(bed));     // Sunforged waits for it
        var tab = Manager(bed).awakeningButtons[0]!;
        Assert.True(tab.Object.ActiveSelf);
        Assert.True(tab.IsSelected);
        Assert.Equal("Cinder Awakening", tab.textLabel!.Text);
        Assert.False(Manager(bed).awakeningButtons[1]!.Object.ActiveSelf);
        Assert.False(Manager(bed).noNewAwakenings!.ActiveSelf);
        Assert.Contains("Sunforged: unlock Emberheart first", Sheet(bed).textLocked!.Text);
        // Read before buying, since the card does not outlive the purchase.
        var cost = Card(bed, "Emberheart").Cost;
        Assert.True(cost > 0);

        bed.Key(Key.Enter);
        bed.Key(Key.Enter);
        Assert.True(DataSystem.GetBool("DeruEmberheart"));
        Assert.Equal(500 - cost, DataSystem.abilityPoints);
        Assert.Equal(
            ["Ability Emberheart Rush Attack", "Ability Emberheart Teleprt Attack", "Ability Emberheart Primary Blast",
             "Ability Emberheart Secondary Blast", "Transformation Sunforged Sunforged"],
            Listed(bed));
        Assert.Equal("Emberheart", Sheet(bed).ShownForm!.transformationName);      // the showcase wears it at once
        Assert.Contains(bed.Scene.Objects, o => o.Name == "sfx-transformation");
        Assert.DoesNotContain("Sunforged", Sheet(bed).textLocked!.Text);

        // A form's card in focus dresses the showcase in that form; a skill or the back button, the strongest owned.
        Manager(bed).ButtonNextPage();
        // Five cards at four a page put Sunforged alone on the second page, so turning the page
        // focuses it.
        bed.Frames(1);
        Assert.Equal("Sunforged", FocusedUpgrade(bed));
        Assert.Equal("Sunforged", Sheet(bed).ShownForm!.transformationName);
        Sheet(bed).buttonBack!.Focus();
        bed.Frames(1);
        Assert.Equal("Emberheart", Sheet(bed).ShownForm!.transformationName);
        Assert.Equal("Emberheart", Sheet(bed).textForm!.Text);
    }

    /// <summary>Gives Deru's template (in a fresh copy of the content) a second awakening set holding Sunforged.</summary>
    private static void SecondSet(MenuBed bed)
    {
        var deru = bed.Content.LoadObject("Characters/Playable/" + Fighter)!;
        var set = new SceneObject("Second Awakening");
        set.AddComponent<AwakeningSet>().transformations.Add(deru.FindChild("Sunforged")!.GetComponent<Transformation>());
        set.Node.SetParent(deru.Node);
        // The place in this list is the set's awakening level: added second, it answers to tab 1
        // and saved level 1.
        deru.GetComponent<CharacterCore>()!.characterAwakeningSetList.Add(set.GetComponent<AwakeningSet>());
    }

    [Fact]
    public void Awakening_tabs_offer_one_set_a_discovery_and_a_press_saves_the_set_whose_forms_are_listed()
    {
        // SecondSet alters the loaded template, so this bed works on its own copy of the content.
        // The flag is static, and the finally block clears it even after a failed check, so later
        // beds do not inherit it.
        MenuBed.Fresh = true;
        try
        {
            using var bed = new MenuBed(GUICharacterUpgrades.sceneName, beforeScene: b =>
            {
                MenuBed.WithFighter(Fighter)(b);
                SecondSet(b);
                DataSystem.SetBool("DeruCinder Awakening", true);
                DataSystem.SetBool("DeruSecond Awakening", true);
            });
            var m = Manager(bed);
            Assert.Equal(2, m.awakeningLevelAmount);
            Assert.Equal(["Cinder Awakening", "Second Awakening"], m.awakeningButtons.Where(t => t!.Object.ActiveSelf).Select(t => t!.textLabel!.Text));
            Assert.True(m.awakeningButtons[0]!.IsSelected);
            Assert.Contains("Transformation Emberheart Emberheart", Listed(bed));

            // Moved off the first page beforehand, so that the check for 0 below proves that the
            // tab resets it.
            m.upgradeListingPage = 1;
            bed.Click(m.awakeningButtons[1]!.GetComponent<UiButton>()!);
            Assert.Equal(1, DataSystem.awakeningLevel);
            Assert.Equal(0, m.upgradeListingPage);
            Assert.False(m.awakeningButtons[0]!.IsSelected);
            Assert.True(m.awakeningButtons[1]!.IsSelected);
            // Sunforged is the first form of this set, so it is on sale at once, while in the
            // first set it waits for Emberheart.
            Assert.Contains("Transformation Sunforged Sunforged", Listed(bed));
            Assert.DoesNotContain("Transformation Emberheart Emberheart", Listed(bed));
        }
        finally { MenuBed.Fresh = false; }
    }

    [Fact]
    public void A_saved_awakening_level_past_the_fighters_sets_lists_the_first_set()
    {
        using var bed = Open(() =>
        {
            DataSystem.SetBool("DeruCinder Awakening", true);
            // Level 4 would be a fifth set. The screen falls back to index 0 and does not read
            // past the end of the list.
            DataSystem.awakeningLevel = 4;
        });
        Assert.Contains("Transformation Emberheart Emberheart", Listed(bed));
        Assert.True(Manager(bed).awakeningButtons[0]!.IsSelected);
    }

    [Fact]
    public void Stat_cards_need_an_item_below_the_cap_and_drawing_one_trims_a_counter_above_the_most_a_fighter_holds()
    {
        using var bed = Open(() =>
        {
            DataSystem.abilityPoints = 20;
            // Takes the skills and abilities out of the list, so that only stat cards are left to
            // compare.
            BuyEverythingOfTheBaseForm();
            DataSystem.upgradeBasePowerLevelDropQuantity = 3;
            DataSystem.upgradeMaxPowerLevelDropQuantity = 2;
            DataSystem.upgradeMaxPowerLevel = DataSystem.upgradeMaxPowerLevelCap;        // no card at the cap
            // One item kind holds more than the five allowed. Drawing its card shows "x MAX" and
            // writes 5 back to the save, so opening the screen is enough to change the counter.
            DataSystem.upgradeEnergyDropQuantity = 7;
        });
        // Max Power Level has items but sits at its cap, so it gets no card.
        Assert.Equal(["Stat  Base Power Level", "Stat  Energy"], Listed(bed));
        Assert.Equal("x MAX", Card(bed, "Energy").textUpgradeQuantity!.Text);
        Assert.Equal(5, DataSystem.upgradeEnergyDropQuantity);
        Assert.Equal("x 3", Card(bed, "Base Power Level").textUpgradeQuantity!.Text);
        Assert.Equal("x 5", Card(bed, "Base Power Level").textUpgradeCost!.Text);

        Buy(bed, "Base Power Level");
        // A stat costs points and one item: 3 items become 2, 20 points become 15, and the stat's
        // own counter goes from 0 to 1. The card stays because items are left.
        Assert.Equal(2, DataSystem.upgradeBasePowerLevelDropQuantity);
        Assert.Equal(1, DataSystem.upgradeBasePowerLevel);
        Assert.Equal(15, DataSystem.abilityPoints);
        Assert.Equal("x 2", Card(bed, "Base Power Level").textUpgradeQuantity!.Text);   // still listed
        Assert.False(DataSystem.GetBool("DeruBase Power Level"));                    // a stat writes counters, no flag
        // The number in parentheses is that counter, shown behind the stat's value.
        Assert.EndsWith(" (1)", Sheet(bed).textBasePowerLevel!.Text);

        bed.Click(Card(bed, "Energy").upgradeButton!);           // the mouse: a click selects, a second buys
        Assert.True(Card(bed, "Energy").IsSelected);
        Assert.Equal(5, DataSystem.upgradeEnergyDropQuantity);
        bed.Click(Card(bed, "Energy").upgradeButton!);
        Assert.Equal(4, DataSystem.upgradeEnergyDropQuantity);
        Assert.Equal(1, DataSystem.upgradeEnergy);
        Assert.Equal("101 (1)", Sheet(bed).textEnergy!.Text);
    }

    [Fact]
    public void Pages_turn_at_the_list_area_edge_with_keys_and_pad_and_with_the_page_buttons()
    {
        using var bed = Open(() => DataSystem.abilityPoints = 100);
        var m = Manager(bed);
        // Six cards at four a page: the first page is full and the second holds two.
        Assert.Equal([4, 2], m.upgradeListing.Select(p => p.pageEntry.Count));
        Assert.Equal("Page 1 / 2", m.textPage!.Text);
        Assert.True(m.buttonPageDown!.ActiveSelf);
        Assert.False(m.buttonPageUp!.ActiveSelf);

        // Three steps from the first card reach the fourth, the last one on this page.
        for (var i = 0; i < 3; i++) bed.Key(Key.Down);
        Assert.Equal("Teleprt Attack", FocusedUpgrade(bed));
        bed.Key(Key.Down);                                      // past the last card: the next page, its first card
        Assert.Equal(1, m.upgradeListingPage);
        Assert.Equal("Primary Blast", FocusedUpgrade(bed));
        Assert.Equal("Page 2 / 2", m.textPage.Text);
        Assert.False(m.buttonPageDown.ActiveSelf);
        Assert.True(m.buttonPageUp.ActiveSelf);
        bed.Key(Key.Up);                                        // past the first: back, on the last card
        Assert.Equal(0, m.upgradeListingPage);
        Assert.Equal("Teleprt Attack", FocusedUpgrade(bed));
        // The focus was on the fourth row, which the second page lacks, so it lands on that page's
        // last card, the second.
        bed.Stick(1, 0);                                        // the pad turns it sideways, keeping the row if it can
        Assert.Equal(1, m.upgradeListingPage);
        Assert.Equal("Secondary Blast", FocusedUpgrade(bed));
        bed.Key(Key.Down);                                      // below the very last card: the back button
        Assert.Equal("Back", bed.FocusedName);

        bed.Click(m.buttonPageUp.GetComponent<UiButton>()!);
        Assert.Equal(0, m.upgradeListingPage);
        bed.Click(m.buttonPageDown.GetComponent<UiButton>()!);
        Assert.Equal(1, m.upgradeListingPage);

        // Buying the last page's cards brings the page back to the new last page.
        Buy(bed, "Primary Blast");
        // Five cards still need two pages, so the page stays.
        Assert.Equal(1, m.upgradeListingPage);
        Buy(bed, "Secondary Blast");
        // Four cards fit on one page; index 1 no longer exists, so the page drops to 0 and both
        // the page buttons and the label go blank.
        Assert.Single(m.upgradeListing);
        Assert.Equal(0, m.upgradeListingPage);
        Assert.False(m.buttonPageDown.ActiveSelf || m.buttonPageUp.ActiveSelf);
        Assert.Equal("", m.textPage.Text);
        Assert.NotNull(Focused(bed));
    }

    [Fact]
    public void Buying_the_last_card_leaves_the_notice_no_pages_and_the_focus_on_back()
    {
        using var bed = Open(() =>
        {
            BuyEverythingOfTheBaseForm();
            // Puts one skill back on sale, so the catalogue holds a single card that the one point
            // can pay for.
            DataSystem.SetBool("DeruPower Up", false);
            DataSystem.abilityPoints = 1;
        });
        var m = Manager(bed);
        Assert.False(m.noNewUpgrades!.ActiveSelf);
        bed.Key(Key.Enter);
        bed.Key(Key.Enter);
        Assert.True(DataSystem.GetBool("DeruPower Up"));
        Assert.Empty(m.upgrades);
        Assert.Empty(m.upgradeListing);
        Assert.True(m.noNewUpgrades!.ActiveSelf);
        Assert.True(m.noNewAwakenings!.ActiveSelf);
        Assert.False(m.buttonPageDown!.ActiveSelf || m.buttonPageUp!.ActiveSelf);
        Assert.Null(Focused(bed));
        Assert.Equal("Back", bed.FocusedName);
        // One line for each thing still closed: the awakening set is undiscovered, and no stat
        // item is held.
        Assert.Equal("Cinder Awakening: not found yet\nStat upgrades: need upgrade items", Sheet(bed).textLocked!.Text);
    }

    [Fact]
    public void The_main_menu_opens_it_cancel_first_closes_a_confirmation_and_then_goes_back_where_it_came_from()
    {
        // Entered from the main menu, not loaded directly, so that going back has a screen to
        // return to.
        using var bed = new MenuBed(MenuScenes.mainMenu, beforeScene: b =>
        {
            MenuBed.WithFighter(Fighter)(b);
            DataSystem.abilityPoints = 3;
        });
        bed.FocusWithKeys("Upgrades");
        bed.Key(Key.Enter);
        bed.Reach(GUICharacterUpgrades.sceneName);
        Assert.Equal("Power Up", FocusedUpgrade(bed));

        bed.Pad(PadButton.South);
        Assert.True(Manager(bed).isConfirming);
        bed.Pad(PadButton.Start);                               // Cancel: only the confirmation closes
        bed.Frames(5);
        Assert.Equal(GUICharacterUpgrades.sceneName, bed.SceneName);
        Assert.False(Manager(bed).isConfirming);
        // The card keeps the focus but loses its selection, so the next Enter would select it
        // again and not buy it.
        Assert.False(Focused(bed)!.IsSelected);
        Assert.False(DataSystem.GetBool("DeruPower Up"));

        // With nothing left to confirm, cancel leaves the screen.
        bed.Key(Key.Escape);
        bed.Reach(MenuScenes.mainMenu);
    }

    [Theory]
    [InlineData(GameModes.Training, MenuScenes.characterSelection)]
    [InlineData(GameModes.CharacterSelect, MenuScenes.mainMenu)]
    public void Started_on_its_own_back_goes_to_the_modes_menu_or_else_the_main_menu(GameModes mode, string expected)
    {
        // No other screen came before this one, so Back has to choose its target from the saved
        // mode.
        using var bed = Open(() => DataSystem.selectedGameMode = mode);
        Sheet(bed).ButtonBack();
        bed.Reach(expected);
    }

    /// <summary>
    /// Points above the carry limit are shown as the limit: 1,600 reads "x 1.500" with the mark,
    /// while 1,499 reads as it is.
    /// </summary>
    [Theory]
    [InlineData(9999, 20, "Maxed Out", "x 20")]
    [InlineData(3, 1600, "0", "x 1.500 (Max Carry Capacity)")]
    [InlineData(3, 1499, "0", "x 1.499")]
    public void The_sheet_shows_the_saved_fighter(long level, long points, string exp, string ap)
    {
        using var bed = Open(() =>
        {
            DataSystem.SetLong("DeruLevel", level);
            DataSystem.SetLong("DeruAbility Points", points);
        });
        var sheet = Sheet(bed);
        Assert.Equal(ap, sheet.textApStatus!.Text);
        Assert.Equal(exp, sheet.textExp!.Text);
        Assert.Equal(GameSystem.StatFormatLong(level), sheet.textLevel!.Text);
        var maxed = level >= DataSystem.levelCap;
        // The expected number has no separators, so the dots are removed from the shown text
        // first; "Maxed Out" contains none and passes through unchanged.
        Assert.Equal(maxed ? "Maxed Out" : sheet.Character!.characterStats!.levelUpStats!.expToLevelUp.ToString(), sheet.textToNextLevel!.Text.Replace(".", ""));
        Assert.Equal(maxed ? Short : Color.White, sheet.textToNextLevel.Color);
        Assert.Equal(maxed ? Short : Color.White, sheet.textLevel.Color);
        var stats = sheet.Character!.characterStats!;
        // The zero in parentheses is the stat counter of a save without stat upgrades.
        Assert.Equal(GameSystem.StatFormatLong(stats.characterFinalStats.basePowerLevel) + " (0)", sheet.textBasePowerLevel!.Text);
        Assert.Equal(GameSystem.StatFormatLong(stats.maxHealth), sheet.textHealth!.Text);
        // The cast drops the fraction and does not round, and the sheet must do the same.
        Assert.Equal((int)stats.powerUpSpeed + " En/s", sheet.textPowerUp!.Text);
        Assert.Equal("Deru", sheet.textName!.Text);
        Assert.Equal(CharacterDeploy.CharacterType.Showcase, sheet.Character.GetComponent<CharacterDeploy>()!.characterType);
    }

    [Fact]
    public void The_book_holds_as_many_cards_a_page_as_the_list_area_fits_and_never_loops_on_a_list_shorter_than_a_card()
    {
        using var log = Log.Capture();
        var cards = Enumerable.Range(0, 7).Select(i => new SceneObject("Card " + i)).ToList();
        // 350 / 100 gives 3.5, rounded down to 3 cards a page, so seven cards make pages of 3, 3
        // and 1, in their first order.
        var book = BookArray.GenerateBook(cards, 100, 350);
        Assert.Equal([3, 3, 1], book.Select(p => p.pageEntry.Count));
        Assert.Equal(cards, book.SelectMany(p => p.pageEntry));
        Assert.True(log.Contains("Items per page: 3") && log.Contains("Number of pages: 3") && log.Contains("Page 2 Created"));

        // 60 / 100 rounds down to 0 cards a page, which would never use up the list. The book puts
        // one card on each page instead, seven in all, and logs an error.
        Assert.Equal(7, BookArray.GenerateBook(cards, 100, 60).Count);
        Assert.Contains(log.Errors, e => e.Contains("shorter than one card", StringComparison.Ordinal));
        // No cards give no pages, not one empty page.
        Assert.Empty(BookArray.GenerateBook([], 100, 350));
    }

    [Fact]
    public void Removing_a_card_keeps_the_catalogue_and_focuses_a_neighbour()
    {
        using var bed = Open();
        var m = Manager(bed);
        // Copied, so that the indices below still mean the cards as they stood before the removal.
        var page = m.ShownPage.ToList();
        m.RemoveUpgrade(page[1]);
        bed.Frames(1);
        Assert.Equal(5, m.upgrades.Count);
        Assert.True(page[1].IsDestroyed);
        // Four cards become three: none moves up from the second page to fill the gap.
        Assert.Equal(3, m.ShownPage.Count);
        // With index 1 removed, the focus goes to the old index 3, passing over index 2.
        Assert.Equal(page[3], bed.Ui.Focused!.GetComponentInParent<GUIUpgrade>()!.Object);   // the second after the removed one
    }
}
