namespace Quorvath.Game;

/// <summary>One button of the awakening switch: the button itself and its active and inactive looks.</summary>
[Serializable]
public class AwakeningSwitchButton
{
    public SceneObject? parent;
    public SceneObject? on;
    public SceneObject? off;

    public void IsActive()
    {
        on?.SetActive(true);
        off?.SetActive(false);
    }

    public void NotActive()
    {
        off?.SetActive(true);
        on?.SetActive(false);
    }
}

/// <summary>
/// The in-fight switch between the player's fighter's awakening sets: one button per set of the leading
/// run of discovered sets, the active one lit. It changes the fighter in play only; nothing is saved.
/// Besides the pointer, the named buttons "Awakening 1", "Awakening 2"… pick a set and "Awakening Next"
/// goes to the next one.
/// </summary>
public class PlayerAwakeningSwitch : Component
{
    public const string nextButton = "Awakening Next";
    /// <summary>The named buttons that pick a set directly, the first set's first.</summary>
    public static readonly string[] setButtons = ["Awakening 1", "Awakening 2", "Awakening 3"];

    [RuntimeOnly] public bool isInit;
    [RuntimeOnly] public CharacterCore? character;
    /// <summary>Each child is one button: its first child the inactive look, its second the active one.</summary>
    public SceneNode? buttonGroup;
    [RuntimeOnly] public List<AwakeningSwitchButton> switchButtons = new();

    private readonly List<SceneObject> _players = new();
    // The followed fighter's own controls, looked up when it is taken up, not every frame.
    private PlayerCharacterInput? _controls;

    protected override void OnStart()
    {
        if (FindPlayer() is not { } player) return;
        Follow(player);
    }

    private void Follow(CharacterCore player)
    {
        character = player;
        _controls = player.GetComponent<PlayerCharacterInput>();
        Init();
    }

    public void Init()
    {
        switchButtons.Clear();
        if (buttonGroup is not null)
            for (var i = 0; i < buttonGroup.ChildCount; i++)
            {
                var child = buttonGroup.GetChild(i);
                switchButtons.Add(new AwakeningSwitchButton
                {
                    parent = child.Object,
                    off = child.ChildCount > 0 ? child.GetChild(0).Object : null,
                    on = child.ChildCount > 1 ? child.GetChild(1).Object : null,
                });
            }
        RefreshGUI();
        isInit = true;
    }

    public void RefreshGUI()
    {
        foreach (var b in switchButtons)
        {
            b.parent?.SetActive(false);
            b.NotActive();
        }
        if (character is not { } fighter) return;
        var name = FighterName(fighter);
        var shown = 0;
        for (var i = 0; i < fighter.characterAwakeningSetList.Count; i++)
        {
            if (fighter.characterAwakeningSetList[i] is not { } set || !set.isDiscovered(name)) break;
            shown++;
            if (i >= switchButtons.Count) continue;
            switchButtons[i].parent?.SetActive(true);
            if (i == fighter.awakeningLevel) switchButtons[i].IsActive();
        }
        // The row shows only for a fighter with a discovered set (a fighter with none at all included), and
        // comes back for one that has.
        for (var c = 0; c < Node.ChildCount; c++) Node.GetChild(c).Object.SetActive(shown > 0);
    }

    /// <summary>Makes set <paramref name="level"/> the fighter's active one, back in its base form.</summary>
    public void ButtonSetAwakening(int level)
    {
        if (character is not { } fighter) return;
        if (level != fighter.awakeningLevel)
        {
            fighter.TransformationRevert();
            fighter.SetActiveAwakeningSet(level);
            PlayerCharacterInput.RebuildUnlockedForms(fighter);
        }
        RefreshGUI();
    }

    protected override void OnFrame()
    {
        // The practice stage brings its fighter after the start and changes it (another fighter, a respawn):
        // the switch takes up whichever player fighter there is. Without one it does nothing.
        if (!character.IsAlive())
        {
            if (FindPlayer() is not { } player) return;
            Follow(player);
        }
        var fighter = character!;
        // Keys count only while the player's own controls do (not in a pause, a camera event, the fight's end);
        // controls handed to the AI (autoplay) are gone, and then the keys count.
        if (_controls.IsAlive() && !_controls!.Enabled) return;
        var input = Engine.Input;
        for (var i = 0; i < setButtons.Length && i < switchButtons.Count; i++)
            if (input.GetButtonDown(setButtons[i]) && switchButtons[i].parent is { ActiveInHierarchy: true }) ButtonSetAwakening(i);
        if (input.GetButtonDown(nextButton) && NextShown(fighter.awakeningLevel) is { } next) ButtonSetAwakening(next);
    }

    // The button after the active one among those shown, round to the first.
    private int? NextShown(int current)
    {
        var count = switchButtons.Count;
        for (var step = 1; step <= count; step++)
        {
            var i = ((current + step) % count + count) % count;
            if (switchButtons[i].parent is { ActiveInHierarchy: true }) return i;
        }
        return null;
    }

    // The player's fighter: the "Player"-tagged fighter with the player's controls, else the first one (with
    // autoplay the controls are the AI's). A practice dummy carries the tag too.
    private CharacterCore? FindPlayer()
    {
        Host.FindAllWithTag(CharacterCore.Tags.Player, _players);
        CharacterCore? first = null;
        foreach (var o in _players)
        {
            if (o.GetComponent<CharacterCore>() is not { } core) continue;
            if (core.GetComponent<PlayerCharacterInput>() is not null) return core;
            first ??= core;
        }
        return first;
    }

    private static string FighterName(CharacterCore fighter) =>
        fighter.characterStats?.characterName ?? fighter.GetComponent<CharacterStats>()?.characterName ?? "";
}
