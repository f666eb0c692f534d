/*
 * Runs 300 inputs from seed 1 through a fuzz campaign, once for each target, and on a finding
 * fails with the text of the .txt files left in the temporary output folder.
 */
using Quorvath.Fuzz;
using Quorvath.Tests.Support;

namespace Quorvath.Tests.Fuzz;

/// <summary>A short fixed-seed pass of the fuzzer over both targets; the long runs are `quorvath-fuzz`'s job.</summary>
public class FuzzPassTests
{
    public static TheoryData<string> Targets => new() { "content", "save" };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_short_fuzz_pass_finds_nothing(string name)
    {
        using var folder = Repo.TempFolder();
        var options = new FuzzOptions { Inputs = 300, Seed = 1, Out = folder.Path };
        IFuzzTarget target = name == "content" ? new ContentTarget(Repo.Content) : new SaveTarget();
        FuzzReport report;
        try { report = new Campaign(target, options).Run(); }
        finally { (target as IDisposable)?.Dispose(); }
        var found = Directory.GetFiles(folder.Path, "*.txt").Select(File.ReadAllText);
        Assert.True(report.Findings == 0, string.Join("\n", found));
        // A campaign that stopped early could also report zero findings, so the number of inputs
        // is checked too.
        Assert.Equal(300, report.Inputs);
    }
}
