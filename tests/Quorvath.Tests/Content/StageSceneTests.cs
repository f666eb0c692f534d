using System.Numerics;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Platform.Physics;
using Quorvath.Platform.Rendering;
using Quorvath.Platform.UI;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Content;

/// <summary>
/// The shipped fight stages, loaded from the repository's content as the game loads them: every stage keeps
/// the frame the stage manager, the fighters and the camera rely on, whatever its looks.
/// </summary>
public class StageSceneTests
{
    /// <summary>The stages a fight is drawn from.</summary>
    public static IReadOnlyList<string> FightStages => GameSystem.levels;

    public static TheoryData<string> Stages => [.. FightStages, "Practice"];

    private static ContentLibrary OpenContent() => ContentLibrary.Open(Repo.Content, typeof(GameSystem).Assembly);

    // One library for all cases: the stages share their bases, and loading is what the other tests check.
    private static readonly Lazy<ContentLibrary> Library = new(OpenContent);

    /// <summary>The stage loaded into a headless host, with the nodes every stage must have.</summary>
    private sealed class LoadedStage : IDisposable
    {
        public LoadedStage(string name)
        {
            Host = new TestHost(content: Library.Value);
            Assert.True(Host.Scene.LoadSceneNow(name), $"'{name}' did not load:\n" + string.Join("\n", Library.Value.Errors));
        }

        public TestHost Host { get; }
        public SceneHost Scene => Host.Scene;

        public SceneObject Get(string path) => Scene.Find(path) ?? throw new Xunit.Sdk.XunitException($"The stage has no object '{path}'.");

        public float Left => Get("Borders/Left Border").Node.Position.X;
        public float Right => Get("Borders/Right Border").Node.Position.X;
        public float Top => Get("Borders/Top Border").Node.Position.Y;
        public float Bottom => Get("Borders/Bottom Border").Node.Position.Y;

        public bool Inside(Vector3 p) => p.X >= Left && p.X <= Right && p.Y >= Bottom && p.Y <= Top;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Every_stage_name_is_a_scene_and_every_stage_scene_is_listed()
    {
        var scenes = Library.Value.SceneNames.ToHashSet();
        Assert.All(FightStages, name => Assert.Contains(name, scenes));
        Assert.Contains("Practice", scenes);
        // A stage added without being listed here would escape every check below.
        var stageLike = scenes.Where(s => Library.Value.FindScene(s)?.FindChild("Borders") is not null).ToHashSet();
        Assert.Equal(FightStages.Append("Practice").Order(StringComparer.Ordinal), stageLike.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_whole_content_tree_passes_the_content_check()
    {
        var errors = OpenContent().CheckAll();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_stage_has_the_tagged_objects_spawn_points_inside_the_borders_one_camera_one_light_and_the_hud(string name)
    {
        using var stage = new LoadedStage(name);
        var scene = stage.Scene;

        Assert.Equal("Stage Manager", scene.FindWithTag("GameController")?.Name);
        Assert.True(stage.Left < stage.Right, $"Left border {stage.Left} is not left of the right border {stage.Right}.");
        Assert.True(stage.Bottom < stage.Top, $"Bottom border {stage.Bottom} is not below the top border {stage.Top}.");

        var player = stage.Get("Player Spawn").Node.Position;
        Assert.True(stage.Inside(player) && player.Z == 0, $"The player spawns at {player}, outside the fight.");
        var enemies = stage.Get("Enemy Spawns").Node.Children;
        // Waves draw from every point but the last, so two usable points need three.
        Assert.True(enemies.Count >= 3, $"Only {enemies.Count} enemy spawn points.");
        Assert.All(enemies, e => Assert.True(stage.Inside(e.Position) && e.Position.Z == 0, $"{e.Object.Name} at {e.Position} is outside the fight."));
        Assert.All(enemies, e => Assert.True(e.Position.X > player.X, $"{e.Object.Name} is not to the right of the player's spawn."));

        var rig = scene.FindWithTag("CameraSystem");
        Assert.Equal("Camera Rig", rig?.Name);
        var camera = rig!.Node.Find("Pivot/Camera")?.Object.GetComponent<CameraView>();
        Assert.NotNull(camera);
        // The renderer draws through the first camera and the first light only: a second one would be ignored.
        Assert.Same(camera, Single<CameraView>(scene));
        Assert.Same(stage.Get("Sun").GetComponent<LightSource>(), Single<LightSource>(scene));
        var view = CameraView.Resolve(scene);
        Assert.True(view.Forward.Z > 0.95f, $"The camera looks along {view.Forward}, not at the fight plane.");
        Assert.True(view.Position.Z < -5f && view.Far > 200f, $"The camera at {view.Position} (far {view.Far}) cannot frame the fight.");

        // The stage manager holds the two texts as UI texts on a screen canvas: the wave at the top centre (the
        // player's panel has the top-left corner), the enemy count in the top-right corner.
        Assert.True(stage.Get("HUD").GetComponent<UiCanvas>() is { IsScreen: true }, "The HUD is not a screen canvas.");
        var wave = stage.Get("HUD/Wave Info");
        var count = stage.Get("HUD/Enemy Count");
        Assert.Equal(("Wave: 0/0", "Enemy Count: 0"), (wave.GetComponent<UiText>()?.Text, count.GetComponent<UiText>()?.Text));
        Assert.Equal((new Vector2(0.5f, 1), new Vector2(0.5f, 1)), (wave.GetComponent<UiRect>()!.AnchorMin, wave.GetComponent<UiRect>()!.AnchorMax));
        Assert.Equal((new Vector2(1, 1), new Vector2(1, 1)), (count.GetComponent<UiRect>()!.AnchorMin, count.GetComponent<UiRect>()!.AnchorMax));
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_floor_holds_the_fighters_at_the_bottom_border_and_boundary_walls_close_the_sides_and_the_top(string name)
    {
        using var stage = new LoadedStage(name);
        var mid = (stage.Bottom + stage.Top) / 2;

        foreach (var x in new[] { stage.Left + 0.2f, 0f, stage.Right - 0.2f })
        {
            Assert.True(PhysicsQueries.Raycast(new Vector3(x, stage.Top - 0.2f, 0), -Vector3.UnitY, 50, out var down), $"Nothing below x = {x}.");
            Assert.Equal("Floor", down.Object.Name);
            Assert.Equal(0, down.Object.Layer);
            Assert.Equal(stage.Bottom, down.Point.Y, 1e-3f);
        }

        // The first solid thing to either side is a boundary just outside the border, low and high alike.
        foreach (var y in new[] { stage.Bottom + 0.3f, mid, stage.Top - 0.3f })
        {
            var from = new Vector3((stage.Left + stage.Right) / 2, y, 0);
            Assert.True(PhysicsQueries.Raycast(from, -Vector3.UnitX, 100, out var left), $"No wall to the left at y = {y}.");
            Assert.True(PhysicsQueries.Raycast(from, Vector3.UnitX, 100, out var right), $"No wall to the right at y = {y}.");
            Assert.Equal(("Boundary", "Boundary"), (left.Object.Tag, right.Object.Tag));
            Assert.InRange(left.Point.X, stage.Left - 3, stage.Left - 0.25f);
            Assert.InRange(right.Point.X, stage.Right + 0.25f, stage.Right + 3);
        }
        foreach (var x in new[] { stage.Left + 0.5f, 0f, stage.Right - 0.5f })
        {
            Assert.True(PhysicsQueries.Raycast(new Vector3(x, stage.Bottom + 1, 0), Vector3.UnitY, 100, out var up), $"No ceiling above x = {x}.");
            Assert.Equal("Boundary", up.Object.Tag);
            Assert.InRange(up.Point.Y, stage.Top + 0.25f, stage.Top + 3);
        }

        var walls = stage.Get("Walls").Node.Children;
        Assert.NotEmpty(walls);
        Assert.All(walls, w =>
        {
            Assert.Equal("Boundary", w.Object.Tag);
            Assert.False(w.Object.GetComponent<BoxCollider>()?.IsTrigger ?? true, $"{w.Object.Name} is not a solid box.");
        });
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Before_a_fight_the_stage_runs_cleanly_and_the_rig_keeps_the_camera_on_the_fight(string name)
    {
        // The camera rig, the effects and whatever else a stage carries run their frames with no fighter in
        // the scene; the host fails the test on any exception they throw.
        using var stage = new LoadedStage(name);
        stage.Host.RunSeconds(1.5);

        var view = CameraView.Resolve(stage.Scene);
        Assert.True(view.Forward.Z > 0.9f, $"After a second the camera looks along {view.Forward}.");
        Assert.InRange(view.Position.Z, -20f, -4f);
        Assert.InRange(view.Position.Y, stage.Bottom, stage.Top + 5);
        // The centre of the floor is in the picture: within the vertical field of view from the camera.
        var toCentre = Vector3.Normalize(new Vector3(0, stage.Bottom + 1, 0) - view.Position);
        Assert.True(MathF.Acos(Vector3.Dot(toCentre, view.Forward)) * 180 / MathF.PI < view.FieldOfView / 2,
            $"From {view.Position} looking along {view.Forward} the floor's centre is out of the picture.");
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Nothing_is_drawn_between_the_camera_and_the_fight(string name)
    {
        using var stage = new LoadedStage(name);
        var cameraZ = CameraView.Resolve(stage.Scene).Position.Z;
        // The fight area from the camera to just behind the plane; flat floor markings stay below it.
        var min = new Vector3(stage.Left, stage.Bottom + 0.05f, cameraZ);
        var max = new Vector3(stage.Right, stage.Top, 2f);

        var blocking = new List<string>();
        foreach (var o in stage.Scene.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var r in o.GetComponents<ShapeRenderer>())
            {
                if (!r.Enabled) continue;
                var (lo, hi) = WorldBounds(r);
                if (lo.X < max.X && hi.X > min.X && lo.Y < max.Y && hi.Y > min.Y && lo.Z < max.Z && hi.Z > min.Z)
                    blocking.Add($"{o.HierarchyPath} ({lo} to {hi})");
            }
        }
        Assert.True(blocking.Count == 0, "Drawn in front of or on the fight plane:\n" + string.Join("\n", blocking));
    }

    [Fact]
    public void No_two_stages_share_a_sky_and_each_time_of_day_of_a_place_differs_in_sky_and_light()
    {
        using var host = new TestHost(content: Library.Value);
        var looks = new Dictionary<string, (Color Sky, Color Light, Vector3 Direction)>();
        foreach (var name in FightStages.Append("Practice"))
        {
            Assert.True(host.Scene.LoadSceneNow(name), name);
            looks[name] = (CameraView.Resolve(host.Scene).Background, LightSource.Resolve(host.Scene).Radiance, LightSource.Resolve(host.Scene).Direction);
        }

        var sameSky = looks.GroupBy(l => l.Value.Sky.ToHex()).Where(g => g.Count() > 1).Select(g => string.Join(", ", g.Select(l => l.Key))).ToList();
        Assert.True(sameSky.Count == 0, "Stages with the same sky: " + string.Join("; ", sameSky));
        foreach (var place in new[] { "Beach", "Desert", "Rocky Fields", "Sky Pillars", "Sky" })
        {
            var times = new[] { "Day", "Evening", "Night" }.Select(t => looks[$"{place} {t}"]).ToList();
            Assert.Equal(3, times.Select(t => t.Light).Distinct().Count());
            Assert.Equal(3, times.Select(t => t.Direction).Distinct().Count());
        }
    }

    [Theory]
    [InlineData("Desert Night")]
    [InlineData("Beach Night")]
    [InlineData("Rocky Fields Night")]
    [InlineData("Sky Pillars Night")]
    [InlineData("Sky Night")]
    public void Night_stages_have_a_dark_sky_dimmer_light_than_their_day_and_glowing_stars(string name)
    {
        using var host = new TestHost(content: Library.Value);
        Assert.True(host.Scene.LoadSceneNow(name.Replace("Night", "Day", StringComparison.Ordinal)));
        var day = LightSource.Resolve(host.Scene).Radiance;
        Assert.True(host.Scene.LoadSceneNow(name));
        var night = LightSource.Resolve(host.Scene);
        var sky = CameraView.Resolve(host.Scene).Background;

        Assert.True(Luma(sky) < 0.15f, $"The night sky {sky} is not dark.");
        Assert.True(Luma(night.Radiance) < 0.8f * Luma(day), $"The night light {night.Radiance} is not dimmer than the day's {day}.");
        var stars = new List<ShapeRenderer>();
        host.Scene.Find("Sky/Stars")?.GetComponentsInChildren(stars);
        Assert.True(stars.Count >= 20 && stars.All(s => s.Unlit), "The night sky has no glowing stars.");
    }

    private static T Single<T>(SceneHost scene) where T : Component
    {
        var all = new List<T>();
        scene.FindComponents(all);
        Assert.True(all.Count == 1, $"{all.Count} {typeof(T).Name} components: {string.Join(", ", all.Select(c => c.Object.HierarchyPath))}.");
        return all[0];
    }

    private static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    /// <summary>The world box around a shape's drawn size (each primitive fills its size's box, centred).</summary>
    private static (Vector3 Min, Vector3 Max) WorldBounds(ShapeRenderer r)
    {
        var half = r.Size / 2;
        if (r.Shape == Primitive.Plane) half.Y = 0;
        var world = r.Object.Node.WorldMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var p = Vector3.Transform(corner, world);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
