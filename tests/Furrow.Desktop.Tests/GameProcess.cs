using System.Diagnostics;

namespace Furrow.Desktop.Tests;

/// <summary>Runs the built game as a child process with a time limit; the whole process tree dies with the run.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr, bool TimedOut)
    {
        public string LastLine
        {
            get
            {
                var lines = StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                return lines.Length == 0 ? "" : lines[^1];
            }
        }
    }

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Furrow.dll");

    /// <summary>Whether xvfb-run is on PATH (the window tests need a virtual screen).</summary>
    public static bool HasXvfb => FindOnPath("xvfb-run") != null;

    /// <summary>Runs the game with <paramref name="args"/>; under a virtual 1280x720 screen when <paramref name="xvfb"/>.</summary>
    public static Result Run(IEnumerable<string> args, bool xvfb, TimeSpan timeout, IDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo
        {
            FileName = xvfb ? FindOnPath("xvfb-run")! : "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (xvfb)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // No sound card is needed, and none should be opened by a test.
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }

        using var p = new Process { StartInfo = psi };
        p.Start();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        bool done = false;
        try
        {
            done = p.WaitForExit(timeout);
            if (done) p.WaitForExit();
        }
        finally
        {
            if (!done)
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                p.WaitForExit(5000);
            }
        }
        return new Result(done ? p.ExitCode : -1, stdout.Result, stderr.Result, !done);
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A fresh data folder for one run, deleted afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "furrow-desktop-test-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
