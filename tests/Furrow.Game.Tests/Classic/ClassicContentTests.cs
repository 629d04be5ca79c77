/*
 * Checks the classic level files against the code that reads them. Every level from 1 to the count
 * is read from the content folder, must give no problems, and must contain the same kinds of job
 * as its objectives. A second test feeds broken texts to the same reader and looks at the problems
 * it collects.
 */
using Furrow.Engine;
using Furrow.Game.Classic;

namespace Furrow.Game.Tests.Classic;

/// <summary>The classic level files, checked as content: each reads cleanly and asks for the jobs its card shows.</summary>
public sealed class ClassicContentTests
{
    static string Text(int level) => File.ReadAllText(Path.Combine(Resources.ContentRoot, ClassicLevels.Folder, ClassicLevels.FileName(level)));

    /// <summary>
    /// Taking the range from the count brings a newly added level under test without a change here.
    /// </summary>
    public static IEnumerable<object[]> Levels() => Enumerable.Range(1, ClassicLevels.Count).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Levels))]
    public void LevelFile_ReadsCleanly_AndMatchesItsObjectives(int level)
    {
        var problems = new List<string>();
        var data = ClassicLevels.Read(ClassicLevels.FileName(level), Text(level), problems);
        // This comes before the steps are used: a file without steps is reported here, and cutting
        // off the last step below needs at least one.
        Assert.Empty(problems);
        Assert.Equal(level, data!.level);
        // Jobs are combined as flags, so a job that occurs in several steps counts once and the
        // order does not matter.
        var jobs = objectives.Job.None;
        foreach (var step in data.steps)
            jobs |= step.job switch
            {
                ClassicJob.Seed => objectives.Job.Seed, ClassicJob.Hull => objectives.Job.Hull, ClassicJob.Harvest => objectives.Job.Harvest,
                ClassicJob.Planer => objectives.Job.Planer, ClassicJob.Parking => objectives.Job.Parking, _ => objectives.Job.None,
            };
        Assert.Equal(objectives.JobsOf(level), jobs);
        // A parking step ends the level: the truck stays in the shed.
        Assert.DoesNotContain(data.steps[..^1], s => s.job == ClassicJob.Parking);
    }

    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("""{"level":2,"title":"T","brief":"B","earning":1,"tractor":{"x":0,"z":0},"steps":[]}""", "at least one step")]
    [InlineData("""{"level":2,"title":"T","brief":"B","earning":1,"tractor":{"x":0,"z":0},"steps":[{"job":"Planer","x":1,"z":1}]}""", "needed by the planer")]
    [InlineData("""{"level":2,"title":"T","brief":"B","earning":1,"tractor":{"x":0,"z":0},"steps":[{"job":"Planer","x":1,"z":1}],"sand":{"x":0,"z":0,"rows":2,"columns":10,"spacing":3}}""", "flat only after 27")]
    [InlineData("""{"level":2,"title":"T","brief":"B","earning":1,"tractor":{"x":0,"z":0},"steps":[{"job":"Dance","x":1,"z":1}]}""", "job")]
    public void BrokenFile_IsReportedWithItsFileAndField(string text, string problem)
    {
        var problems = new List<string>();
        // The text is passed in directly; the file name serves here to label the problems.
        ClassicLevels.Read("level02.json", text, problems);
        // One and the same problem must name both the file and the fault; further problems are
        // allowed.
        Assert.Contains(problems, p => p.Contains("level02.json", StringComparison.Ordinal) && p.Contains(problem, StringComparison.Ordinal));
    }
}
