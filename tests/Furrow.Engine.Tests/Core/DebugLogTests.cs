/*
 * Swaps both console streams for string writers, logs one line at each level to a file in a
 * temporary folder, then checks where each line went. Stdout must stay empty, stderr gets the
 * warning and the error, and the file gets all three.
 */
namespace Furrow.Engine.Tests.Core;

/// <summary>Where log lines go: a command-line user reads stdout, so diagnostics stay out of it.</summary>
public sealed class DebugLogTests : EngineTest
{
    [Fact]
    public void Log_InfoGoesToTheFileOnly_WarningsAndErrorsAlsoToStderr()
    {
        string folder = Path.Combine(Path.GetTempPath(), "furrow-log-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(folder, "furrow.log");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var (outBefore, errBefore) = (Console.Out, Console.Error);
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            Debug.OpenLogFile(path);
            Debug.Log("progres work");
            Debug.LogWarning("settings unreadable");
            Debug.LogError("store damaged");
            // Ends file logging before the file is read back and its folder deleted.
            Debug.OpenLogFile(null);
        }
        finally
        {
            Console.SetOut(outBefore);
            Console.SetError(errBefore);
        }

        try
        {
            Assert.Equal("", stdout.ToString());
            Assert.Equal(new[] { "[warn] settings unreadable", "[error] store damaged" }, stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            var lines = File.ReadAllLines(path);
            Assert.Equal(3, lines.Length);
            // Only the end is compared, because the file puts varying text before each message.
            Assert.EndsWith(" progres work", lines[0]);
            Assert.EndsWith(" [warn] settings unreadable", lines[1]);
            Assert.EndsWith(" [error] store damaged", lines[2]);
            // Errors is filled by the base class through Debug.Logged, which hands over the text
            // without its "[error]" tag.
            Assert.Equal(new[] { "store damaged" }, Errors);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
