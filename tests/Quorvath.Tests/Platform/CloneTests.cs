/*
 * Checks what Spawn does with an object or component and the references it holds. Each test loads
 * the Holder template from a fresh library, spawns in a TestHost that uses the same library, and
 * compares the copy with its source. The rule under test is that references inside the copied tree
 * point into the copy, while those to other templates and assets stay as they are.
 */
using Quorvath.Platform;
using Quorvath.Platform.Content;
using Quorvath.Tests.Platform.Content;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform;

public class CloneTests
{
    /// <summary>
    /// Holder mixes both kinds of reference in one component: ./Child lies inside the copied tree,
    /// Props/Lamp and Sfx/beep outside it. The library is rebuilt on each call, so a test may
    /// change the template without affecting the others.
    /// </summary>
    private static SceneObject Template(out ContentLibrary lib)
    {
        lib = ContentLibrary.FromFiles(new Dictionary<string, string>
        {
            ["Sfx/beep"] = "asset: SoundBit",
            ["Props/Lamp"] = "components: { Beacon: { label: lamp } }",
            ["Things/Holder"] = """
                components:
                  Linker:
                    targetObject: ./Child
                    targetBeacon: Props/Lamp
                    beacons: [./Child, Props/Lamp]
                    sound: Sfx/beep
                    tuning: { power: 4, marker: ./Child }
                children:
                  - name: Child
                    components: { Beacon: { label: child } }
                """,
        }, typeof(CloneTests).Assembly);
        return lib.LoadObject("Things/Holder")!;
    }

    [Fact]
    public void A_copy_carries_template_changes_remaps_inner_references_and_keeps_outer_ones()
    {
        var template = Template(out var lib);
        var tl = template.GetComponent<Linker>()!;
        tl.tuning.power = 7;           // the caller changes the template in place, then spawns
        // Unlike tuning.power, this value must not travel: the copy is expected to show 5, not 42.
        tl.runtimeCounter = 42;
        tl.Touch();

        using var t = new TestHost(content: lib);
        var copy = t.Scene.Spawn(template);
        var cl = copy.GetComponent<Linker>()!;
        var copyChild = copy.FindChild("Child")!;

        Assert.Equal(7, cl.tuning.power);
        Assert.NotSame(tl.tuning, cl.tuning);                           // records by value
        Assert.Same(copyChild.GetComponent<Beacon>(), cl.tuning.marker); // references inside records remapped too
        Assert.Same(copyChild, cl.targetObject);                        // inner reference remapped
        Assert.Same(copyChild.GetComponent<Beacon>(), cl.beacons[0]);
        Assert.Same(tl.targetBeacon, cl.targetBeacon);                  // outer template kept
        Assert.Same(tl.beacons[1], cl.beacons[1]);
        Assert.Same(tl.sound, cl.sound);                                // assets kept
        Assert.NotSame(tl.beacons, cl.beacons);
        Assert.Equal(5, cl.runtimeCounter);                             // run-time state starts fresh
        Assert.Equal(3, cl.Hidden);

        cl.tuning.power = 1;
        Assert.Equal(7, tl.tuning.power);                               // the copy never writes back
        Assert.Equal("Things/Holder", copy.SourcePath);
    }

    [Fact]
    public void Spawning_a_component_returns_the_copy_of_that_component()
    {
        var template = Template(out var lib);
        using var t = new TestHost(content: lib);
        var beacon = template.FindChild("Child")!.GetComponent<Beacon>()!;
        // Spawn is given a component on the child, and returns the matching component on a new
        // object.
        var copy = t.Scene.Spawn(beacon);
        Assert.NotSame(beacon, copy);
        Assert.Equal("child", copy.label);
        Assert.False(copy.Object.IsTemplate);
    }

    [Fact]
    public void Spawning_a_component_finds_its_copy_when_an_earlier_component_is_being_removed()
    {
        var template = Template(out var lib);
        using var t = new TestHost(content: lib);
        var live = t.Scene.Spawn(template);
        var linker = live.GetComponent<Linker>()!;
        var beacon = live.AddComponent<Beacon>();
        beacon.label = "second";
        // With Linker skipped, Beacon moves from second place on the live object to first on the
        // copy, so finding it by its position in the source would miss.
        t.Scene.Destroy(linker);           // pending until the end of the frame: not copied

        var copy = t.Scene.Spawn(beacon);

        Assert.Equal("second", copy.label);
        Assert.Same(copy, copy.Object.GetComponent<Beacon>());
        Assert.Null(copy.Object.GetComponent<Linker>());
        // A component that is being removed has no copy to return, so asking for one is an error.
        var e = Assert.Throws<InvalidOperationException>(() => t.Scene.Spawn(linker));
        Assert.Contains("being removed", e.Message);
    }
}
