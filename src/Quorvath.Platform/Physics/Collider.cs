namespace Quorvath.Platform.Physics;

/// <summary>Base of the collision shapes on scene objects. Solid colliders block movers; triggers report overlaps.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports OnVolumeEnter and blocks nothing.</summary>
    public bool IsTrigger;
}
