/*
 * Checks when OnVolumeEnter fires and who hears it. With puts a VolumeLog on a collider's object,
 * the host runs frames while Flyers, MoverDrivers or direct position changes bring shapes
 * together, and the tests then read the shared static VolumeLog.Entries. An entry reads
 * "receiver<-other", so one overlap between two logged objects gives two entries.
 */
using System.Numerics;
using Quorvath.Platform;
using Quorvath.Platform.Physics;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform.Physics;

public class TriggerVolumeTests
{
    /// <summary>
    /// The list is static and outlives a test. xUnit builds a new instance of the class for each
    /// test, so clearing here starts each one empty.
    /// </summary>
    public TriggerVolumeTests() => VolumeLog.Entries.Clear();

    private static T With<T>(T collider) where T : Collider
    {
        collider.Object.AddComponent<VolumeLog>();
        return collider;
    }

    [Fact]
    public void Enter_fires_once_per_overlap_start_on_both_objects_and_again_after_leaving()
    {
        using var t = new TestHost();
        With(t.Scene.Box("Pillar", Vector3.Zero, Vector3.One));
        var orb = With(t.Scene.Sphere("Orb", new Vector3(-3, 0, 0), 0.5f, trigger: true));
        var fly = orb.Object.AddComponent<Flyer>();
        fly.velocity = new Vector3(3, 0, 0);

        // After half a second the orb's centre is at -1.5 and its front at -1, still short of the
        // pillar's face at -0.5.
        t.RunSeconds(0.5);
        Assert.Empty(VolumeLog.Entries);
        t.RunSeconds(1.5);                     // through the pillar (many physics steps) and out
        // The order matters in this comparison: the trigger's object hears first.
        Assert.Equal(["Orb<-Pillar", "Pillar<-Orb"], VolumeLog.Entries);

        fly.velocity = -fly.velocity;          // back through it
        t.RunSeconds(2);
        Assert.Equal(["Orb<-Pillar", "Pillar<-Orb", "Orb<-Pillar", "Pillar<-Orb"], VolumeLog.Entries);
    }

    [Fact]
    public void Two_projectiles_meeting_each_hear_the_other_once_even_when_they_destroy_themselves()
    {
        using var t = new TestHost();
        var mine = With(t.Scene.Sphere("Mine", new Vector3(-2, 0, 0), 0.3f, tag: "Projectile", trigger: true));
        var theirs = With(t.Scene.Sphere("Theirs", new Vector3(2, 0, 0), 0.3f, tag: "Projectile", trigger: true));
        mine.Object.AddComponent<Flyer>().velocity = new Vector3(10, 0, 0);
        theirs.Object.AddComponent<Flyer>().velocity = new Vector3(-10, 0, 0);
        // Each handler destroys its own object during the callback, which must not cost the other
        // projectile its event.
        foreach (var p in new[] { mine, theirs })
            p.Object.GetComponent<VolumeLog>()!.onEnter = other =>
            {
                if (other.Tag == "Projectile") t.Scene.Destroy(p.Object);
            };

        t.RunSeconds(1);

        // Both are triggers, so the test sorts the entries instead of relying on who hears first.
        Assert.Equal(["Mine<-Theirs", "Theirs<-Mine"], VolumeLog.Entries.Order());
        Assert.True(mine.Object.IsDestroyed && theirs.Object.IsDestroyed);
    }

    [Fact]
    public void A_mover_walking_into_an_awareness_volume_is_reported_but_its_owner_never_is()
    {
        using var t = new TestHost();
        var enemy = t.Scene.Mover("Enemy", Vector3.Zero, tag: "Enemy");
        var awareness = With(t.Scene.Sphere("Awareness", Vector3.Zero, 4, trigger: true));
        // The enemy's own capsule sits inside this volume from the start, so a missing owner check
        // would add "Awareness<-Enemy".
        awareness.Node.SetParent(enemy.Node);
        var player = t.Scene.Mover("Player", new Vector3(-10, 0, 0), tag: "Player");
        player.Object.AddComponent<VolumeLog>();
        player.velocity = new Vector3(6, 0, 0);

        // The player touches the volume when its centre reaches -4 - 0.5 = -4.5, after 5.5 / 6 ≈
        // 0.92 s. A slower walk or a shorter run would miss it.
        t.RunSeconds(1);

        Assert.Equal(["Awareness<-Player", "Player<-Awareness"], VolumeLog.Entries);
    }

    public enum Rule { Layers, Pair }

    [Theory]
    [InlineData(Rule.Layers)]
    [InlineData(Rule.Pair)]
    public void Ignored_layers_and_pairs_do_not_trigger(Rule rule)
    {
        using var t = new TestHost();
        var cloth = With(t.Scene.Box("Cloth", Vector3.Zero, Vector3.One, layer: 13, trigger: true));
        var body = With(t.Scene.Sphere("Body", new Vector3(3, 0, 0), 0.5f, layer: 8));
        if (rule == Rule.Layers) PhysicsQueries.IgnoreLayerCollision(8, 13);
        else PhysicsQueries.IgnoreCollision(cloth, body);

        // The body moves into the cloth only after the rule is set, so no earlier overlap can
        // leave an entry.
        body.Node.Position = Vector3.Zero;
        t.RunSeconds(0.2);

        Assert.Empty(VolumeLog.Entries);
    }

    [Fact]
    public void A_volume_switched_off_and_on_while_overlapping_fires_again()
    {
        using var t = new TestHost();
        var zone = With(t.Scene.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true));
        With(t.Scene.Sphere("Ball", Vector3.Zero, 0.5f));
        t.RunFrames(3);
        Assert.Equal(2, VolumeLog.Entries.Count);

        // No frame runs between the two calls, so the restart must be noticed even though no step
        // sees the zone switched off.
        zone.Object.SetActive(false);
        zone.Object.SetActive(true);   // back before the next step
        t.RunFrames(3);

        Assert.Equal(4, VolumeLog.Entries.Count);
    }
}
