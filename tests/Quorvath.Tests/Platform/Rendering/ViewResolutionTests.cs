/*
 * Checks how a loaded scene's camera and light components are boiled down to the plain values used
 * for drawing. Each test registers a code-built scene as "s", loads it at once in a TestHost and
 * compares what the static Resolve methods return with the components' settings. Resolve is also
 * called before the load, when the scene has neither component, and must then give the Default
 * value.
 */
using System.Numerics;
using Quorvath.Platform;
using Quorvath.Platform.Rendering;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform.Rendering;

public class ViewResolutionTests
{
    private static SceneObject Scene(params SceneObject[] roots)
    {
        var scene = new SceneObject("scene");
        foreach (var r in roots) r.Node.SetParent(scene.Node);
        return scene;
    }

    /// <summary>
    /// The two switches are separate: enabled turns off only the component, active turns off the
    /// whole object. Either one must take the camera out of the choice.
    /// </summary>
    private static SceneObject Camera(string name, Vector3 position, float fov, bool active = true, bool enabled = true)
    {
        var o = new SceneObject(name);
        o.Node.LocalPosition = position;
        var c = o.AddComponent<CameraView>();
        c.FieldOfView = fov;
        c.Enabled = enabled;
        o.SetActive(active);
        return o;
    }

    [Fact]
    public void The_first_enabled_camera_on_an_active_object_is_drawn_through()
    {
        // The two unusable cameras come first, so taking simply the first camera found would fail.
        // Each camera has its own field of view, which tells which one was chosen.
        var scenes = new CodeScenes().Add("s", () => Scene(
            Camera("off", new Vector3(1, 0, 0), 30, enabled: false),
            Camera("hidden", new Vector3(2, 0, 0), 35, active: false),
            Camera("main", new Vector3(0, 2, -8), 60),
            Camera("second", new Vector3(4, 0, 0), 70)));
        using var t = new TestHost(scenes);
        Assert.Equal(RenderCamera.Default, CameraView.Resolve(t.Scene));
        t.Scene.LoadSceneNow("s");

        var view = CameraView.Resolve(t.Scene);
        Assert.Equal(new Vector3(0, 2, -8), view.Position);
        Assert.Equal(60, view.FieldOfView);

        // Turning the camera's object turns the view with it.
        var main = t.Scene.Find("main")!;
        main.Node.LocalEulerAngles = new Vector3(0, 90, 0);
        view = CameraView.Resolve(t.Scene);
        Assert.True(Vector3.Distance(Vector3.UnitX, view.Forward) < 1e-5f, $"forward {view.Forward}");

        // With "main" inactive the choice falls to the next usable camera, "second", known by its
        // 70.
        main.SetActive(false);
        Assert.Equal(70, CameraView.Resolve(t.Scene).FieldOfView);
    }

    [Fact]
    public void The_light_shines_along_its_node_and_scales_its_colours_by_their_strengths()
    {
        var sun = new SceneObject("sun");
        sun.Node.LocalEulerAngles = new Vector3(90, 0, 0);
        var light = sun.AddComponent<LightSource>();
        light.Color = new Color(1, 0.5f, 0.25f);
        light.Intensity = 2;
        light.AmbientColor = Color.White;
        light.AmbientStrength = 0.25f;
        using var t = new TestHost(new CodeScenes().Add("s", () => Scene(sun)));
        Assert.Equal(SceneLight.Default, LightSource.Resolve(t.Scene));
        t.Scene.LoadSceneNow("s");

        var resolved = LightSource.Resolve(t.Scene);
        Assert.True(Vector3.Distance(-Vector3.UnitY, resolved.Direction) < 1e-5f, $"pitched down 90°, the light points down, not {resolved.Direction}");
        // Radiance is colour times intensity, channel by channel: 1 × 2, 0.5 × 2 and 0.25 × 2. The
        // ambient light is scaled the same way by its own strength, 1 × 0.25.
        Assert.Equal((2f, 1f, 0.5f), (resolved.Radiance.R, resolved.Radiance.G, resolved.Radiance.B));
        Assert.Equal(0.25f, resolved.Ambient.G);
    }
}
