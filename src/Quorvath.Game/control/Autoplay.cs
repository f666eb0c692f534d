namespace Quorvath.Game;

/// <summary>
/// Demos and scripted journeys that must win fights: in every stage the player's fighter is played by the
/// enemy AI, while the menus still take the player's (or the script's) input.
/// </summary>
public static class Autoplay
{
    /// <summary>Whether the player's fighter is handed to the AI in each stage.</summary>
    public static bool enabled { get; private set; }

    /// <summary>The AI profile rank it plays with; null takes the enemies' profile of the fight.</summary>
    public static int? rank { get; private set; }

    /// <summary>Turns autoplay on for the run of <paramref name="host"/>.</summary>
    public static void Enable(SceneHost host, int? profileRank)
    {
        ArgumentNullException.ThrowIfNull(host);
        enabled = true;
        rank = profileRank;
        host.GetSystem<AutoplaySystem>();
        Log.Info("Autoplay: the player's fighter is played by the AI " + (profileRank is { } r ? "of rank " + r : "with the enemies' profile") + ".");
    }

    /// <summary>The profile for a fight: the asked rank's, else the fight's own, else the gentlest.</summary>
    public static AIProfile? ProfileFor(Challenge? fight)
    {
        if (rank is null && fight?.AIProfile is { } own && own.IsAlive()) return own;
        var pick = new Challenge();
        pick.InitAIProfile(rank ?? 0);
        return pick.AIProfile;
    }

    /// <summary>
    /// Hands a fighter to the enemy AI: the input component goes, an AI with its own copy of the profile
    /// drives the core, and it counts as paid for its fall (a player's fall pays no one and counts no kill).
    /// </summary>
    public static void HandToAI(CharacterCore player, AIProfile profile)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(profile);
        var host = player.Object.Host!;
        if (player.GetComponent<PlayerCharacterInput>() is { } input) host.Destroy(input);
        var ai = player.Object.AddComponent<EnemyAI>();
        ai.enemyType = EnemyType.Common;
        ai.profile = host.Spawn(profile);
        ai.InitEnemyAI();
        ai.triggerDrop = true;
    }

    [ResetsRunState]
    internal static void ResetRunState()
    {
        enabled = false;
        rank = null;
    }
}

/// <summary>Hands each stage's player fighter to the AI once it has been made (the stage's, or the practice session's).</summary>
internal sealed class AutoplaySystem : EngineSystem
{
    private CharacterCore? _taken;

    protected override void AfterLateFrame()
    {
        if (!Autoplay.enabled || StageManager.instance is not { } stage || !stage.IsAlive()) return;
        if (stage.player is not { } player || !player.IsAlive() || player == _taken) return;
        _taken = player;
        if (player.GetComponent<EnemyAI>() is not null) return;
        if (Autoplay.ProfileFor(stage.challenge) is { } profile) Autoplay.HandToAI(player, profile);
        else Log.Error("Autoplay: there is no AI profile to play the player's fighter with.");
    }
}
