/*
 * Checks that colliders and movers written as YAML content spawn with their authored settings, and
 * that impossible shapes are reported. Library turns path and text pairs into a ContentLibrary.
 * One test hands that to a TestHost, loads the scene and probes it with a move and raycasts, while
 * the other only calls CheckAll and needs no host or scene.
 */
using System.Numerics;
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Platform.Physics;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform.Physics;

public class ColliderContentTests
{
    private static ContentLibrary Library(params (string Path, string Yaml)[] files) =>
        ContentLibrary.FromFiles(files.ToDictionary(f => f.Path, f => f.Yaml), typeof(ColliderContentTests).Assembly);

    [Fact]
    public void Authored_colliders_and_movers_spawn_with_their_settings_and_collide()
    {
        var lib = Library(("Scenes/Arena", """
            name: Arena
            children:
              - name: Wall
                tag: Boundary
                position: [4, 0, 0]
                components: { BoxCollider: { size: [0.5, 10, 4] } }
              - name: Fighter
                layer: 8
                scale: 2
                components:
                  CharacterMover: { radius: 0.25, height: 1, center: [0, 0.5, 0] }
                  SphereCollider: { isTrigger: true, radius: 3 }
              - name: Pole
                position: [-4, 0, 0]
                components: { CapsuleCollider: { direction: X, radius: 0.2, height: 3 } }
            """));
        using var t = new TestHost(content: lib);
        Assert.True(t.Scene.LoadSceneNow("Arena"), string.Join("\n", lib.Errors));
        var fighter = t.Scene.Find("Fighter")!;
        var mover = fighter.GetComponent<CharacterMover>()!;

        // Ten units would carry the fighter well past the wall at x 4, so where it ends up shows
        // whether the wall stopped it.
        mover.Move(new Vector3(10, 0, 0));

        // Scale 2: radius 0.5, centre 1 above the node; stopped by the wall's face at x 3.75.
        Assert.Equal(3.75f - 0.5f - 0.01f, fighter.Node.Position.X, 0.003f);
        // The pole's height of 3 includes its round ends, so it starts at -4 - 1.5 = -5.5, the
        // first thing the ray meets.
        Assert.True(PhysicsQueries.Raycast(new Vector3(-6, 0, 0), Vector3.UnitX, 20, out var hit));
        Assert.Equal("Pole", hit.Object.Name);
        Assert.Equal(-5.5f, hit.Point.X, 1e-3f);   // a capsule lying along X, 3 long
        // The mask leaves out the pole on its default layer, and false lets triggers count. The
        // fighter's wide trigger sphere is then met before the mover's capsule inside it.
        Assert.True(PhysicsQueries.Raycast(new Vector3(-6, 0, 0), Vector3.UnitX, 20, PhysicsQueries.LayerMask(8), false, out hit));
        Assert.IsType<SphereCollider>(hit.Collider);
    }

    [Fact]
    public void The_content_check_reports_impossible_shapes()
    {
        var lib = Library(("Props/Broken", """
            name: Broken
            components:
              BoxCollider: { size: [1, 0, 1] }
              CharacterMover: { radius: 0.5, skinWidth: 0.6 }
            children:
              - name: Ball
                components: { SphereCollider: { radius: -1 } }
            """));

        var errors = lib.CheckAll().Select(e => e.ToString()).ToList();

        Assert.Contains(errors, e => e.Contains("BoxCollider: Size") && e.Contains("positive"));
        // A skin of 0.6 does not fit inside a radius of 0.5.
        Assert.Contains(errors, e => e.Contains("CharacterMover: SkinWidth 0.6"));
        // A child is named by its path from the root, so the author can find it.
        Assert.Contains(errors, e => e.Contains("Broken/Ball: SphereCollider: Radius -1"));
    }
}
