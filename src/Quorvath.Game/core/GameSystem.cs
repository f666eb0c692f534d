using System.Globalization;
using Quorvath.Platform;

namespace Quorvath.Game;

/// <summary>
/// Small shared rules: the percentage roll, the number texts shown on every screen, the random stage, and the
/// content lookups for the player's fighter and the enemy AI profiles.
/// </summary>
/// <remarks>
/// Partial so the pieces that own the fighter roster and AI profile types can add the one-line non-generic
/// lookups beside their types.
/// </remarks>
public static partial class GameSystem
{
    public const string playableCharacterListPath = "Characters/Playable/00-CharacterList";
    public const string aiProfilesFolder = "Characters/AIProfiles";

    /// <summary>The stage scenes <see cref="RandomLevel"/> draws from, in this order.</summary>
    public static readonly IReadOnlyList<string> levels =
    [
        "Lava Fields", "Tarskel", "Velmor", "Throne Room", "Training Room",
        "Beach Day", "Beach Evening", "Beach Night",
        "Desert Day", "Desert Evening", "Desert Night",
        "Rocky Fields Day", "Rocky Fields Evening", "Rocky Fields Night",
        "Sky Pillars Day", "Sky Pillars Evening", "Sky Pillars Night",
        "Sky Day", "Sky Evening", "Sky Night",
    ];

    /// <summary>True when a roll in 0..99 is at most <paramref name="probability"/>: (p + 1) % for p in 0..99.</summary>
    public static bool GetProbability(int probability) => Engine.Random.Range(0, 100) <= probability;

    /// <summary>Digits grouped in threes with "." (1.234.567), whatever the machine's culture.</summary>
    public static string StatFormatLong(long value) =>
        value.ToString("N0", CultureInfo.InvariantCulture).Replace(',', '.');

    public static string ParseFloatToStringFormat(long value) => StatFormatLong(value);

    /// <summary>The crystals as every menu chip writes them: "x 1.234", flagged once the cap is reached.</summary>
    public static string CrystalsText(long currency) =>
        "x " + StatFormatLong(currency) + (currency >= DataSystem.currencyCap ? "(Max carry)" : "");

    public static string ParseFloat(float value) => value.ToString("0#", CultureInfo.InvariantCulture);

    public static string FloatToString(float value) => value.ToString("0.#", CultureInfo.InvariantCulture);

    public static string RandomLevel() => levels[Engine.Random.Range(0, levels.Count)];

    /// <summary>
    /// The first template in the playable roster whose stats name is the selected fighter; null when none
    /// matches (as while the selection is "Null") or the roster is missing.
    /// </summary>
    public static TTemplate? GetPlayerCharacter<TRoster, TTemplate>(
        Func<TRoster, IEnumerable<TTemplate?>?> templatesOf, Func<TTemplate, string?> statsNameOf)
        where TRoster : class where TTemplate : class
    {
        ArgumentNullException.ThrowIfNull(templatesOf);
        ArgumentNullException.ThrowIfNull(statsNameOf);
        if (Content("GetPlayerCharacter") is not { } content) return null;
        var roster = content.Load<TRoster>(playableCharacterListPath);
        if (roster is null) return null;
        var wanted = DataSystem.selectedCharacter;
        foreach (var template in templatesOf(roster) ?? [])
            if (template is not null && string.Equals(statsNameOf(template), wanted, StringComparison.Ordinal)) return template;
        return null;
    }

    /// <summary>Every profile under the AI profiles folder, in resource order; empty when there are none.</summary>
    public static T[] GetEnemyAIProfiles<T>() where T : class =>
        Content("GetEnemyAIProfiles") is { } content ? [.. content.LoadAll<T>(aiProfilesFolder)] : [];

    private static Platform.Content.ContentLibrary? Content(string caller)
    {
        var content = Engine.Services.Content;
        if (content is null) Log.Error(caller + ": no content is loaded.");
        return content;
    }
}
