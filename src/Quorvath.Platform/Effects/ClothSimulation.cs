namespace Quorvath.Platform.Effects;

/// <summary>
/// Stands for a cloth simulation on a model (capes, sashes). The engine simulates no cloth; the component
/// only keeps the switch and counts how often the simulation (re)started, so the game's reset logic has
/// something to act on and tests something to observe.
/// </summary>
[SingleOnObject]
public sealed class ClothSimulation : Component
{
    /// <summary>Times the simulation started: each time it became active, by its object or by its switch.</summary>
    public int Restarts { get; private set; }

    protected override void OnActivate() => Restarts++;
}
