using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Furrow.Desktop.Tests;

/// <summary>Runs the built game (or any program) as a child process with a time limit; nothing it started outlives the run.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr, bool TimedOut)
    {
        /// <summary>The non-blank lines of stdout, trimmed.</summary>
        public string[] StdOutLines => StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        public string LastLine => StdOutLines is { Length: > 0 } lines ? lines[^1] : "";
    }

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Furrow.dll");

    /// <summary>
    /// Runs the game with <paramref name="args"/>; on <paramref name="display"/> when given (a window run), else as
    /// it is. <paramref name="env"/> sets variables, a null value removes one.
    /// </summary>
    public static Result Run(IEnumerable<string> args, Display? display, TimeSpan timeout, IDictionary<string, string?>? env = null)
    {
        var command = new List<string>();
        if (display?.XvfbRun is { } xvfbRun) command.AddRange([xvfbRun, "-a", "-s", "-screen 0 1280x720x24"]);
        command.AddRange(["dotnet", GameDll, .. args]);
        var environment = new Dictionary<string, string?>
        {
            // No sound card is needed, and none should be opened by a test.
            ["ALSOFT_DRIVERS"] = "null",
        };
        if (env != null)
            foreach (var (k, v) in env) environment[k] = v;
        return RunProgram(command[0], command.Skip(1), timeout, environment);
    }

    /// <summary>Runs <paramref name="program"/> until it ends or <paramref name="timeout"/> passes, then ends whatever it left running.</summary>
    public static Result RunProgram(string program, IEnumerable<string> args, TimeSpan timeout, IDictionary<string, string?>? env = null)
    {
        // In a session of its own the program and everything it starts (xvfb-run's X server, say) form one process
        // group, which can be ended as a whole even after the program itself has exited and left children behind.
        string? setsid = OperatingSystem.IsLinux() ? FindOnPath("setsid") : null;
        var psi = new ProcessStartInfo
        {
            FileName = setsid ?? program,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (setsid != null)
        {
            // -w: should setsid have to fork, it still waits and passes on the exit code.
            psi.ArgumentList.Add("-w");
            psi.ArgumentList.Add(program);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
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
        }
        finally
        {
            EndEverything(p, grouped: setsid != null);
        }
        // Once the group is gone nobody holds the pipes, so the readers finish.
        bool read = Task.WaitAll([stdout, stderr], TimeSpan.FromSeconds(10));
        return new Result(done ? p.ExitCode : -1, read ? stdout.Result : "", read ? stderr.Result : "(output still held open)", !done);
    }

    static void EndEverything(Process p, bool grouped)
    {
        if (grouped)
        {
            // Asked first, so an X server can remove its lock file and socket; whatever is left then is killed.
            Signal(-p.Id, SigTerm);
            for (int i = 0; i < 40 && Signal(-p.Id, 0) == 0; i++) Thread.Sleep(50);
            Signal(-p.Id, SigKill);
        }
        try
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        p.WaitForExit(5000);
    }

    const int SigKill = 9, SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Signal(int pid, int signal);

    public static string? FindOnPath(string name)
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
