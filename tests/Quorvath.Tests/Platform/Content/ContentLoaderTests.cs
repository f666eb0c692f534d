/*
 * Checks how YAML content becomes objects and assets: inheritance, references, error messages,
 * folder listing and scenes. Each test builds a library in memory, then loads objects and inspects
 * their components, or runs CheckAll and looks at the messages. The two are linked: a file with a
 * fault loads as null, and the reasons are found in the library's errors. Paths matter as well as
 * contents, since a leading ^ in the file name and the Scenes folder change what a file counts as.
 */
using System.Numerics;
using Quorvath.Platform;
using Quorvath.Platform.Content;

namespace Quorvath.Tests.Platform.Content;

public class ContentLoaderTests
{
    private static ContentLibrary Library(params (string Path, string Yaml)[] files) =>
        ContentLibrary.FromFiles(files.ToDictionary(f => f.Path, f => f.Yaml), typeof(ContentLoaderTests).Assembly);

    /// <summary>
    /// Serves as the parent file in two tests, which store it under different paths. HandR sits two
    /// levels down, so overriding and removing a nested child can both be tested on it.
    /// </summary>
    private const string Base = """
        name: Fighter
        tag: Player
        layer: 8
        components:
          Beacon: { label: base, tint: "#FF000080", offset: [1, 2, 3], mood: Angry }
          Linker:
            tuning: { power: 10, speed: 5, tags: [a, b] }
        children:
          - name: Model
            position: [0, 1, 0]
            children:
              - name: HandR
                components: { Beacon: { label: hand } }
          - name: Extra
        """;

    [Fact]
    public void Inheritance_merges_fields_records_children_and_removals()
    {
        // Deru changes the base in several ways: it sets single keys in a record, removes Extra
        // with a leading minus, adds HandL by naming Model again, and reaches HandR by path under
        // overrides. What it leaves out, such as tag, layer and the root's Beacon, must come
        // through unchanged.
        var lib = Library(("Characters/^Fighter", Base), ("Characters/Deru", """
            inherits: Characters/^Fighter
            name: Deru
            components:
              Linker:
                tuning: { speed: 9, tags: [c] }
            children:
              - name: -Extra
              - name: Model
                children:
                  - name: HandL
            overrides:
              Model/HandR: { components: { Beacon: { label: right } } }
            """));
        var deru = lib.LoadObject("Characters/Deru");
        Assert.True(deru is not null, string.Join("\n", lib.Errors));
        Assert.Equal("Deru", deru.Name);
        Assert.Equal("Player", deru.Tag);
        Assert.Equal(8, deru.Layer);
        var beacon = deru.GetComponent<Beacon>()!;
        Assert.Equal("base", beacon.label);
        // The last pair of hex digits is alpha: 80 is 128, hence 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), beacon.tint);
        Assert.Equal(new Vector3(1, 2, 3), beacon.offset);
        Assert.Equal(Mood.Angry, beacon.mood);
        var tuning = deru.GetComponent<Linker>()!.tuning;
        Assert.Equal(10, tuning.power);          // kept from the base record
        Assert.Equal(9, tuning.speed);           // overridden key by key
        Assert.Equal(["c"], tuning.tags);         // lists are replaced
        Assert.Null(deru.FindChild("Extra"));
        Assert.NotNull(deru.FindChild("Model/HandL"));
        // HandR survives although Deru lists only HandL under Model: children are merged by name,
        // unlike the plain list in tags.
        Assert.Equal("right", deru.FindChild("Model/HandR")!.GetComponent<Beacon>()!.label);
        Assert.Equal(new Vector3(0, 1, 0), deru.FindChild("Model")!.Node.LocalPosition);
        Assert.Empty(lib.CheckAll());
    }

    [Fact]
    public void References_resolve_in_file_by_resource_path_and_by_field_type()
    {
        // The reference forms are ./ for a child, / for the file's root object, .. for the parent,
        // ../ for a sibling, a content path for another file, # for a child inside that file, and
        // ~ for null.
        var lib = Library(
            ("Sfx/beep", "asset: SoundBit\nlength: 0.5\nnotes: [1, 2]\n"),
            ("Props/Lamp", "components: { Beacon: { label: lamp } }\nchildren:\n  - name: Bulb\n    components: { Beacon: { label: bulb } }\n"),
            ("Things/Holder", """
                components:
                  Linker:
                    targetObject: ./Child
                    targetNode: /
                    targetBeacon: Props/Lamp#Bulb
                    beacons: [./Child, Props/Lamp, ~]
                    beaconArray: [./Child]
                    sound: Sfx/beep
                    tunings: [{ marker: ./Child }]
                children:
                  - name: Child
                    components:
                      Beacon: { label: child }
                      Linker: { targetObject: .., targetBeacon: ../Sibling }
                  - name: Sibling
                    components: { Beacon: { label: sib } }
                """));
        var holder = lib.LoadObject("Things/Holder");
        Assert.True(holder is not null, string.Join("\n", lib.Errors));
        var l = holder.GetComponent<Linker>()!;
        // The field's type decides what a reference yields: ./Child gives the object itself to
        // targetObject but its Beacon to beacons and marker.
        Assert.Same(holder.FindChild("Child"), l.targetObject);
        Assert.Same(holder.Node, l.targetNode);
        Assert.Equal("bulb", l.targetBeacon!.label);
        Assert.Equal(["child", "lamp"], l.beacons.Take(2).Select(b => b!.label));
        Assert.Null(l.beacons[2]);
        Assert.Equal("child", l.beaconArray[0]!.label);
        Assert.Equal("child", l.tunings[0].marker!.label);
        Assert.Same(lib.Load<SoundBit>("Sfx/beep"), l.sound);
        Assert.True(l.sound!.loaded);
        Assert.Equal([1f, 2f], l.sound.notes);
        var inner = holder.FindChild("Child")!.GetComponent<Linker>()!;
        Assert.Same(holder, inner.targetObject);
        Assert.Equal("sib", inner.targetBeacon!.label);
        // A template is loaded once and handed out again, so references from several files meet in
        // one object.
        Assert.Same(lib.LoadObject("Props/Lamp"), lib.LoadObject("Props/Lamp"));
    }

    [Fact]
    public void Files_that_refer_to_each_other_load()
    {
        // A needs B and B needs A, so B has to receive the same A that is still being loaded;
        // loading it afresh each time would never end.
        var lib = Library(
            ("A", "components: { Linker: { targetObject: B } }"),
            ("B", "components: { Linker: { targetObject: A } }"));
        var a = lib.LoadObject("A")!;
        var b = a.GetComponent<Linker>()!.targetObject!;
        Assert.Same(a, b.GetComponent<Linker>()!.targetObject);
    }

    [Theory]
    [InlineData("components: { Nope: {} }", "X.yaml:1: X: unknown component 'Nope'")]
    [InlineData("components:\n  Beacon:\n    labl: x", "X.yaml:3: X: Beacon: labl: Beacon has no field 'labl'")]
    [InlineData("components:\n  Beacon:\n    mood: Sleepy", "X.yaml:3: X: Beacon: mood: 'Sleepy' is not one of Calm, Angry")]
    [InlineData("components:\n  Beacon:\n    big: lots", "X.yaml:3: X: Beacon: big: 'lots' is not a valid whole number")]
    [InlineData("components:\n  Beacon:\n    offset: [1, 2]", "X.yaml:3: X: Beacon: offset: expected a list of 3 numbers")]
    [InlineData("components:\n  Linker:\n    targetBeacon: ./Missing", "X.yaml:3: X: Linker: targetBeacon: there is no object './Missing' (relative to 'X')")]
    [InlineData("components:\n  Linker:\n    targetBeacon: Props/None", "X.yaml:3: X: Linker: targetBeacon: there is no content file 'Props/None'")]
    [InlineData("components:\n  Linker:\n    runtimeCounter: 3", "X.yaml:3: X: Linker: runtimeCounter: Linker has 'runtimeCounter' but content cannot set it (run-time state, or a type content cannot hold)")]
    [InlineData("inherits: Gone", "X.yaml:1: inherits: there is no content file 'Gone'")]
    [InlineData("children:\n  - tag: x", "X.yaml:2: X: children: each child needs a name")]
    [InlineData("layer: 40", "X.yaml:1: X: layer: expected a whole number from 0 to 31")]
    [InlineData("components: { Beacon: {} }\nfoo: 1", "X.yaml:2: X: unknown key 'foo' (objects have name, tag, layer, active, position, rotation, scale, components, children, overrides; an asset file starts with 'asset:')")]
    [InlineData("components:\n  Beacon: {}\n  Beacon: {}", "X.yaml:3: 'Beacon' is written twice (first at line 2)")]
    [InlineData("name: [unclosed", "X.yaml:2: YAML: While parsing a flow sequence")]
    public void Errors_name_file_line_object_component_and_field(string yaml, string expected)
    {
        var lib = Library(("X", yaml));
        // Loading must fail outright and not give a half-built object; CheckAll then supplies the
        // reasons. The search below leaves room for further errors and longer text.
        Assert.Null(lib.LoadObject("X"));
        var errors = lib.CheckAll().Select(e => e.ToString()).ToList();
        Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Removals_reach_into_an_inherited_child_and_fail_only_when_nothing_is_there()
    {
        // A leading minus removes an inherited child, field or component. Derived removes things
        // the base has; Wrong aims at two it lacks, one nested and one on the root, and both must
        // be reported.
        var lib = Library(("Base", Base), ("Derived", """
            inherits: Base
            children:
              - name: Model
                children:
                  - name: -HandR
            components:
              Beacon: { -label: ~ }
            """), ("Wrong", """
            inherits: Base
            children:
              - name: Model
                children:
                  - name: -Nothing
            components:
              -Nope: ~
            """));
        var derived = lib.LoadObject("Derived");
        Assert.True(derived is not null, string.Join("\n", lib.Errors));
        Assert.Null(derived.FindChild("Model/HandR"));
        Assert.Equal("", derived.GetComponent<Beacon>()!.label);   // back to the default
        Assert.Null(lib.LoadObject("Wrong"));
        var errors = lib.CheckAll().Select(e => e.ToString()).ToList();
        Assert.Contains(errors, e => e.Contains("Wrong/Model: children: 'Nothing' cannot be removed: the base has no such child"));
        Assert.Contains(errors, e => e.Contains("Wrong: components: 'Nope' cannot be removed: the base has no such component"));
    }

    [Fact]
    public void Every_error_is_collected_not_just_the_first()
    {
        var lib = Library(("X", "components:\n  Nope: {}\n  Beacon: { mood: Bad, big: x }\nchildren:\n  - name: C\n    components: { Gone: {} }\n"));
        // The four are the component Nope, the mood Bad, the number x in big, and the component
        // Gone on the child.
        Assert.Equal(4, lib.CheckAll().Count);
    }

    [Fact]
    public void Inheritance_cycles_are_reported_with_where_they_started()
    {
        // Following inherits without a check would never end here. The message lists the chain
        // back to the file it began with.
        var lib = Library(("A", "inherits: B"), ("B", "inherits: A"));
        var errors = lib.CheckAll().Select(e => e.ToString()).ToList();
        Assert.Contains(errors, e => e.Contains("inherits: cycle A -> B -> A (first inherited at A.yaml:1)"));
    }

    [Fact]
    public void Asset_validation_and_component_checks_are_reported_by_the_check()
    {
        var lib = Library(("Sfx/bad", "asset: SoundBit\nlength: -1\n"), ("Props/Picky", "components: { Picky: {} }\n"));
        var errors = lib.CheckAll().Select(e => e.ToString()).ToList();
        Assert.Contains("Props/Picky.yaml:1: Picky: Picky: needs a 'required' beacon", errors);
        Assert.Contains("Sfx/bad.yaml:1: SoundBit: length must be positive", errors);
    }

    [Fact]
    public void Load_all_lists_a_folder_in_path_order_and_skips_abstract_bases()
    {
        var lib = Library(
            ("Drops/^Base", "components: { Beacon: { label: base } }"),
            ("Drops/b", "inherits: Drops/^Base\ncomponents: { Beacon: { label: b } }"),
            ("Drops/a", "inherits: Drops/^Base\ncomponents: { Beacon: { label: a } }"),
            ("Drops/Deep/c", "components: { Beacon: { label: c } }"),
            ("Drops/sound", "asset: SoundBit"),
            ("Other/x", "components: { Beacon: {} }"));
        // Order is by the full path with capitals before small letters, so Drops/Deep/c comes
        // ahead of Drops/a. The sound asset is passed over because it is no Beacon.
        Assert.Equal(["c", "a", "b"], lib.LoadAll<Beacon>("Drops").Select(b => b.label));
        Assert.Single(lib.LoadAll<SoundBit>("Drops"));
        // Null is no error here: the base can be inherited but not loaded as an object, and
        // CheckAll stays empty.
        Assert.Null(lib.LoadObject("Drops/^Base"));
        Assert.Empty(lib.CheckAll());
    }

    [Fact]
    public void A_scene_file_spawns_its_children_with_references_between_them_remapped()
    {
        var lib = Library(("Scenes/Arena", """
            children:
              - name: Manager
                components: { Linker: { targetBeacon: ../Spawn } }
              - name: Spawn
                position: [3, 0, 0]
                components: { Beacon: { label: spawn } }
            """), ("Scenes/^Stage", "children: []"), ("Props/Rock", "components: { Beacon: {} }"));
        // A scene is looked up by its file name under Scenes; Rock exists but lies in Props.
        Assert.True(lib.HasScene("Arena"));
        Assert.False(lib.HasScene("^Stage"));                   // an abstract base is no scene
        Assert.False(lib.HasScene("Rock"));
        var host = new HeadlessHost(content: lib);
        try
        {
            Assert.True(host.Scene.LoadSceneNow("Arena"));
            var manager = host.Scene.Find("Manager")!;
            var spawn = host.Scene.Find("Spawn")!;
            // Manager and Spawn become separate roots, yet the reference must lead to the spawned
            // Beacon and not the template's, so references have to be remapped across the scene's
            // children and not just within each one.
            Assert.Same(spawn.GetComponent<Beacon>(), manager.GetComponent<Linker>()!.targetBeacon);
            Assert.Equal(new Vector3(3, 0, 0), spawn.Node.Position);
            // The scene file's own object does not appear among the roots, only its two children.
            Assert.Equal(2, host.Scene.Roots.Count);
        }
        finally { host.Dispose(); }
    }
}
