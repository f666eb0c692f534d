/*
 * Times the scene host with components that do very little, so that the figures show mostly the
 * host's own cost. Run first spawns and destroys copies of a small tree, then fills the same scene
 * with 20 trees and measures whole ticks and their allocations. Template builds the trees, and
 * Spinner is the load on each part, with a hook in both the frame and the late-frame pass.
 */
using System.Numerics;
using Quorvath.Platform;

namespace Quorvath.Bench;

/// <summary>The scene host itself: spawning copies, a frame of many components, allocations per frame.</summary>
public sealed class EngineBench : IBenchmark
{
    public string Name => "engine";
    public string Description => "spawn/destroy a 50-object template; a headless frame with 1,000 components; bytes per steady frame";

    private sealed class Spinner : Component
    {
        public float speed = 90;
        public Vector3 axis = Vector3.UnitY;
        public Spinner? next;
        [Serializable] public sealed class Settings { public int a = 1; public List<float> b = [1, 2, 3]; }
        public Settings settings = new();
        private float _angle;
        protected override void OnFrame()
        {
            _angle += speed * Clock.DeltaTime;
            if (_angle > 360) _angle -= 360;
        }
        protected override void OnLateFrame() => Node.LocalRotation = Quaternion.CreateFromAxisAngle(axis, _angle * Rotations.Deg2Rad);
    }

    /// <summary>
    /// Builds a bare root and objects - 1 parts, each with a Spinner, hung in chains of up to five
    /// under the root. Template(51) therefore carries 50 spinners, and 20 such trees make the 1,000
    /// components.
    /// </summary>
    private static SceneObject Template(int objects)
    {
        var root = new SceneObject("root");
        Spinner? last = null;
        var parent = root;
        for (var i = 0; i < objects - 1; i++)
        {
            var o = new SceneObject("part" + i);
            var s = o.AddComponent<Spinner>();
            s.next = last;
            last = s;
            o.Node.SetParent((i % 5 == 0 ? root : parent).Node);
            parent = o;
        }
        return root;
    }

    public void Run(Report report)
    {
        using var host = new HeadlessHost();
        var scene = host.Scene;

        var template = Template(50);
        // Spawn and destroy share one call, so copies do not pile up and each iteration starts
        // from the same scene.
        var spawn = Measure.MicrosPerCall(() => scene.DestroyImmediate(scene.Spawn(template)), 2000);
        report.Figure("spawn_destroy_50_objects", spawn, "us");
        report.Figure("spawn_destroy_50_objects_bytes", Measure.BytesPerCall(() => scene.DestroyImmediate(scene.Spawn(template)), 200), "B");

        // 1,000 components: 20 copies of a 50-object template.
        for (var i = 0; i < 20; i++) scene.Spawn(Template(51));
        host.RunFrames(120);
        report.Figure("frame_1000_components", Measure.MicrosPerCall(() => scene.Tick(), 3000), "us");
        report.Figure("steady_frame_bytes", Measure.BytesPerCall(() => scene.Tick(), 3000), "B", 0);
    }
}
