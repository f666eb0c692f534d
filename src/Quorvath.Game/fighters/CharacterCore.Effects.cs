namespace Quorvath.Game;

// The fighter's sound and effect hooks.
public partial class CharacterCore
{
    public void TriggerSfx(Sfx? sfx, Vector3 position)
    {
        if (sfx is null) { Log.Info("Missing sfx!"); return; }
        Sfx.TriggerSfx(sfx, position);
    }

    /// <summary>Spawns <paramref name="gfx"/> for its own duration, facing the way the fighter faces.</summary>
    public void TriggerGfx(Gfx? gfx, Vector3 position)
    {
        if (gfx is null) { Log.Info("Missing gfx!"); return; }
        Gfx.TriggerGfx(gfx, position, gfx.particleDuration, Node.Forward, null);
    }

    public void _animationTriggerSfx(Sfx? sfx) => TriggerSfx(sfx, Node.Position);

    public void _animationTriggerFootstep() => TriggerSfxFromPool(sfxFootsteps);

    private void TriggerSfxFromPool(Sfx?[] pool)
    {
        if (pool.Length == 0) return;
        TriggerSfx(pool[Engine.Random.Range(0, pool.Length)], Node.Position);
    }

    /// <summary>A template by resource path, or null when there is none (or no content is loaded, as in code-built scenes).</summary>
    internal static T? LoadContent<T>(string path) where T : class =>
        Engine.IsInstalled && Engine.Services.Content is { } content ? content.Load<T>(path) : null;
}
