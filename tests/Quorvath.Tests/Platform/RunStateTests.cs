/*
 * Guards the reset of static fields between runs in two ways. By reflection, one test requires
 * that the declaring class of each writable static field, or a class around it, has a reset
 * method, unless the field is marked as outliving runs. The other plays a fight and then the
 * practice stage, and compares a snapshot of the same fields after each reset with one taken from
 * a fresh state. StateFields chooses the fields for both, so a field it leaves out is checked by
 * neither.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Quorvath.Game;
using Quorvath.Platform;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Platform;

/// <summary>The one reset of static state between runs: it reaches everything, and a fight leaves nothing behind it.</summary>
public class RunStateTests
{
    private static readonly Assembly[] Checked = [typeof(Engine).Assembly, typeof(DataSystemCore).Assembly];

    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Static fields that can hold run state: the writable ones (read-only ones are tables and caches of facts about types).</summary>
    private static IEnumerable<FieldInfo> StateFields() =>
        Checked.SelectMany(a => a.GetTypes())
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.StartsWith('<') && !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(Statics))
            .Where(f => !f.IsLiteral && !f.IsInitOnly && !IsProcessWide(f));

    /// <summary>
    /// The mark may stand on the field itself or on the property it backs. A backing field is named
    /// like "&lt;Total&gt;k__BackingField", so the text between the brackets, "Total", leads to the
    /// property.
    /// </summary>
    private static bool IsProcessWide(FieldInfo f)
    {
        if (f.IsDefined(typeof(ProcessWideAttribute))) return true;
        // An auto-property's backing field carries the property's marks.
        if (f.Name.StartsWith('<') && f.Name.IndexOf('>') is var end and > 1)
            return f.DeclaringType!.GetProperty(f.Name[1..end], Statics)?.IsDefined(typeof(ProcessWideAttribute)) == true;
        return false;
    }

    /// <summary>
    /// Walks outwards through the enclosing types, so a nested class is covered by a reset method
    /// in the class around it.
    /// </summary>
    private static bool HasReset(Type? t)
    {
        for (; t is not null; t = t.DeclaringType)
            if (t.GetMethods(Statics).Any(m => m.IsDefined(typeof(ResetsRunStateAttribute)))) return true;
        return false;
    }

    [Fact]
    public void Every_static_that_can_hold_run_state_has_a_reset_or_says_it_outlives_runs()
    {
        var missing = StateFields().Where(f => !HasReset(f.DeclaringType))
            .Select(f => $"{f.DeclaringType!.FullName}.{f.Name}").ToList();
        Assert.True(missing.Count == 0,
            "Give these classes a [ResetsRunState] static method, or mark the field [ProcessWide]:\n" + string.Join("\n", missing));
        var bad = RunState.Methods().Where(m => m.ReturnType != typeof(void)).Select(m => m.DeclaringType + "." + m.Name).ToList();
        Assert.Empty(bad);
    }

    /// <summary>
    /// Describes each field in a short text that can be compared. Collections are told apart only
    /// by type and count, and other objects only by type, so a change inside them goes unseen here.
    /// The order of the cases matters: a collection must be caught before the last case, which
    /// would drop its count.
    /// </summary>
    private static Dictionary<string, string> Snapshot() =>
        StateFields().ToDictionary(f => $"{f.DeclaringType!.FullName}.{f.Name}", f => f.GetValue(null) switch
        {
            null => "null",
            ICollection c => $"{c.GetType().Name} of {c.Count}",
            string or ValueType => $"{f.GetValue(null)}",
            var o => "a " + o.GetType().Name,
        });

    [Fact]
    public void After_a_fight_and_the_practice_stage_the_reset_leaves_every_static_as_a_fresh_run_has_it()
    {
        // Tests run earlier in the same process may have left state behind, so the baseline is
        // taken only after a reset.
        RunState.Reset();
        var fresh = Snapshot();

        var content = Quorvath.Platform.Content.ContentLibrary.Open(Repo.Content, typeof(GameInit).Assembly);
        var session = FightSession.Prepare(new FightRequest { Player = "Deru", Enemies = ["Ruzed"], UnlockAll = true }, content, out var problem);
        Assert.True(session is not null, problem);
        FightSession.PlayHeadless(session, content, seed: 3, maxSeconds: 20);
        // Proves that the fight did change some static. Without that, the equality after the reset
        // would show nothing.
        Assert.NotEqual(fresh, Snapshot());
        RunState.Reset();
        Assert.Equal(fresh, Snapshot());

        // The practice stage sets what a fight does not (the native screen height, the tracker of play time).
        var host = new HeadlessHost(seed: 3, content: content);
        try
        {
            Assert.True(host.Scene.LoadSceneNow("Practice"));
            host.RunSeconds(3);
            Assert.NotEqual(fresh, Snapshot());
        }
        finally { host.Dispose(); }

        RunState.Reset();
        var after = Snapshot();
        // Names each field that differs with both its values, which says more than a failed
        // comparison of two whole dictionaries. Both snapshots have the same keys because the same
        // fields are listed each time.
        var differ = fresh.Keys.Where(k => fresh[k] != after[k]).Select(k => $"{k}: fresh {fresh[k]}, after the reset {after[k]}").ToList();
        Assert.True(differ.Count == 0, string.Join("\n", differ));
    }
}
