namespace Quorvath.Game;

/// <summary>An overhead map camera above the player.</summary>
/// <remarks>
/// The renderer draws through one camera, the first enabled <see cref="Platform.Rendering.CameraView"/>, so the
/// map is a follower only: its node hangs above the player looking straight down, and whatever shows the map
/// (a second view, a map widget) reads that node. Never put an enabled CameraView on it in a stage, or the
/// fight would be drawn from above.
/// </remarks>
public partial class MiniMap : Component
{
    internal SceneNode? player;
    public float cameraHeight = 50f;

    // Straight down, with the stage's far side at the top of the map.
    private static readonly Quaternion LookingDown = Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitZ);

    protected override void OnStart() => player = Host.FindWithTag("Player")?.Node;

    protected override void OnLateFrame()
    {
        // The stage spawns the player in its own start, which may come after this one.
        if (!player.IsAlive())
        {
            player = Host.FindWithTag("Player")?.Node;
            if (player is null) return;
        }
        Node.SetPositionAndRotation(player!.Position + Vector3.UnitY * cameraHeight, LookingDown);
    }
}
