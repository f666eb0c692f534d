using Quorvath.Platform.Rendering;

namespace Quorvath.Game;

/// <summary>Staged screenshots: holds a figure in a chosen pose with its head turned to the camera.</summary>
public class PromoScreen : Component
{
    public const string poseParameter = "PoseType";

    private AnimationRig? anim;
    public SceneNode? headBone;
    /// <summary>From the head to the camera, this frame.</summary>
    [RuntimeOnly] public Vector3 lookDir;
    /// <summary>Euler degrees, applied in the head's own frame after it faces the camera.</summary>
    public Vector3 lookDirOffset;
    /// <summary>The scene's camera, found at start.</summary>
    [RuntimeOnly] public CameraView? cam;
    public bool animatorEnable = true;
    public int poseType;
    private int currentPoseType = -1;

    protected override void OnStart()
    {
        cam = Host.FindComponent<CameraView>();
        anim = GetComponent<AnimationRig>();
        anim?.SetInteger(poseParameter, poseType);
    }

    protected override void OnFrame()
    {
        if (poseType != currentPoseType)
        {
            anim?.SetInteger(poseParameter, poseType);
            currentPoseType = poseType;
        }
        if (headBone.IsAlive() && cam.IsAlive())
        {
            lookDir = cam!.Node.Position - headBone!.Position;
            if (lookDir.LengthSquared() > 1e-8f)
                headBone.Rotation = Rotations.LookRotation(lookDir, Vector3.UnitY) * Rotations.FromEuler(lookDirOffset);
        }
        if (anim is not null) anim.Enabled = animatorEnable;
    }
}
