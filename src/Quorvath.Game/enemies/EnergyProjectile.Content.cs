namespace Quorvath.Game;

// Contacts reach only the components on the collider's own object, so a projectile without its own
// trigger would fly through everything and only ever end by running out of time.
public partial class EnergyProjectile : IContentValidated
{
    public IEnumerable<string> ValidateContent()
    {
        var hasTrigger = false;
        foreach (var c in Object.Components)
            if (c is Collider { IsTrigger: true } and not CharacterMover) hasTrigger = true;
        if (!hasTrigger) yield return "a projectile needs a trigger collider on its own object";
        if (lifetime < 0) yield return "lifetime cannot be negative";
    }
}
