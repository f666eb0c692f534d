using static Quorvath.Game.Widgets;

namespace Quorvath.Game;

// The showcase fighter: it sways to show itself from the sides, wears the form of the card in focus (the
// strongest form it owns otherwise), and answers each press with a sound and a purchase with a burst.
public partial class GUICharacterUpgrades
{
    /// <summary>How far the showcase turns to each side, in degrees, and how long one sway takes.</summary>
    public float turnAngle = 50f;
    public float turnPeriod = 9f;

    public Sfx? sfxSelect;
    public Sfx? sfxRefused;
    public Sfx? sfxPageTurn;
    public Sfx? sfxBought;
    public Sfx? sfxTransformation;
    public Gfx? gfxBought;
    /// <summary>The name of the form the showcase wears.</summary>
    public TextWidget? textForm;
    /// <summary>The banner that names what was just bought.</summary>
    public GUIOnScreenCanvas? boughtBanner;

    private float _turnTime;
    private UiSelectable? _lastFocus;

    /// <summary>The form the showcase wears now.</summary>
    public Transformation? ShownForm => character?.activeTransformation;

    private void TurnShowcase()
    {
        if (character is null || character.IsDestroyed) return;
        _turnTime += Clock.DeltaTime;
        var period = turnPeriod > 0.1f ? turnPeriod : 0.1f;
        var angle = turnAngle * MathF.PI / 180f * MathF.Sin(_turnTime * 2f * MathF.PI / period);
        character.lookRotation = new Vector3(MathF.Sin(angle), 0, -MathF.Cos(angle));

        var focused = Host.FindSystem<UiToolkit>()?.Focused;
        if (focused == _lastFocus) return;
        _lastFocus = focused;
        var card = focused?.GetComponentInParent<GUIUpgrade>();
        var form = card?.upgrade is { upgradeType: UpgradeType.Ability or UpgradeType.Transformation } u
            ? UpgradeTexts.FormOf(character, u.transformationName) : null;
        WearForm(form ?? StrongestOwnedForm());
    }

    /// <summary>The strongest form of the chosen set the fighter owns, else its base form.</summary>
    public Transformation? StrongestOwnedForm()
    {
        if (character is null) return null;
        var name = character.characterStats?.characterName ?? "";
        var strongest = character.baseForm;
        if (upgradeManager?.ChosenSet(character.characterAwakeningSetList) is { } set && set.isDiscovered(name))
            foreach (var form in set.transformations)
                if (form is not null && form.isUnlocked(name)) strongest = form;
        return strongest;
    }

    /// <summary>Shows the chosen set's strongest owned form (a tab press, the screen's start).</summary>
    public void ShowChosenForm()
    {
        _lastFocus = null;
        WearForm(StrongestOwnedForm());
    }

    /// <summary>
    /// Puts the showcase in a form for the eye only: the fighter's own form change would spend energy it does
    /// not have here and revert at once. The sheet keeps reading the base form's numbers.
    /// </summary>
    public void WearForm(Transformation? form)
    {
        if (character is null || form is null || form.IsDestroyed) return;
        if (character.activeTransformation != form)
        {
            foreach (var f in character.AllForms()) f.Object.SetActive(f == form);
            character.activeTransformation = form;
            character.characterAnimator = form.GetComponent<AnimationRig>();
            character.characterAnimator?.SetTrigger(CharacterCore.Rig.TriggerShowcase);
        }
        SetText(textName, character.characterStats?.characterName ?? "");
        SetText(textForm, form == character.baseForm ? "Base form" : form.transformationName);
    }

    internal void PlaySelect() => Play(sfxSelect);

    internal void PlayRefused() => Play(sfxRefused);

    internal void PlayPageTurn() => Play(sfxPageTurn);

    /// <summary>A purchase: the banner, a sound, a burst round the fighter; a new form is put on at once.</summary>
    internal void Purchased(Upgrade u)
    {
        var at = character is { IsDestroyed: false } c ? c.Node.Position : Node.Position;
        if (u.upgradeType == UpgradeType.Transformation && UpgradeTexts.FormOf(character, u.transformationName) is { } form)
        {
            _lastFocus = null;
            WearForm(form);
            Play(sfxTransformation);
            if (form.gfxTransformation is { } burst) Gfx.TriggerGfx(burst, at, burst.particleDuration, Vector3.UnitY, null);
            else if (gfxBought is not null) Gfx.TriggerGfx(gfxBought, at, gfxBought.timer, Vector3.UnitY, null);
        }
        else
        {
            Play(sfxBought);
            if (gfxBought is not null) Gfx.TriggerGfx(gfxBought, at, gfxBought.timer, Vector3.UnitY, null);
        }
        if (boughtBanner is not null) GUIOnScreenCanvas.GUIOnScreenCanvasTrigger(boughtBanner, UpgradeTexts.Bought(u));
    }

    private void Play(Sfx? sfx)
    {
        if (sfx is not null) Sfx.TriggerSfx(sfx, character is { IsDestroyed: false } c ? c.Node.Position : Node.Position);
    }
}
