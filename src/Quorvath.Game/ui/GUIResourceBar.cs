/*
 * Polls the saved data in every frame and compares it with the values last shown, rewriting a text
 * only on a difference. OnStart initializes DataSystem, which the reads in OnFrame rely on.
 */
namespace Quorvath.Game;

/// <summary>The menus' top strip: the player's fighter and level, the currency and the power-level record.</summary>
/// <remarks>Texts are rebuilt only when a number changes, so a menu frame makes no garbage.</remarks>
public class GUIResourceBar : Component
{
    public TextWidget? textFighter;
    public TextWidget? textCurrency;
    public TextWidget? textPowerLevel;

    private string? _fighter;
    private string _levelKey = "";
    /// <summary>
    /// No computed level is negative, so -1 makes the first frame write the fighter text.
    /// </summary>
    private long _level = -1, _currency = -1, _power = -1;

    protected override void OnStart() => DataSystem.Initialize();

    protected override void OnFrame()
    {
        var fighter = DataSystem.selectedCharacter;
        var chosen = fighter.Length > 0 && fighter != GUIStartMenu.noFighter;
        // Must run before _fighter is updated below, since the comparison decides when the key is
        // rebuilt.
        if (fighter != _fighter) _levelKey = fighter + DataSystem.DataKeys.level;
        // 0 stands for no fighter; a chosen fighter with a stored level of 0 shows Level 1.
        var level = chosen ? Math.Max(1, DataSystem.GetLong(_levelKey)) : 0;
        if (fighter != _fighter || level != _level)
        {
            _fighter = fighter;
            _level = level;
            if (textFighter is not null)
                textFighter.Text = chosen ? fighter + "   Level " + GameSystem.StatFormatLong(level) : "No fighter chosen yet";
        }
        var currency = DataSystem.currency;
        if (currency != _currency)
        {
            _currency = currency;
            if (textCurrency is not null) textCurrency.Text = GameSystem.CrystalsText(currency);
        }
        var power = DataSystem.highscorePowerLevel;
        if (power != _power)
        {
            _power = power;
            if (textPowerLevel is not null) textPowerLevel.Text = GameSystem.StatFormatLong(power);
        }
    }
}
