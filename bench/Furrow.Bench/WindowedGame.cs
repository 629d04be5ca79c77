using System.Diagnostics;

namespace Furrow.Bench;

/// <summary>
/// Runs the game with a window in a child process: under a virtual screen when xvfb-run is on the PATH, else on
/// the current display. Suites that need a window skip with a message where neither is there.
/// </summary>
internal static class WindowedGame
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Furrow.dll");

    /// <summary>Why no windowed run can be made here, or null when one can.</summary>
    public static string? Problem(string suite)
    {
        if (!File.Exists(Dll)) return $"{suite}: {Dll} is missing; skipped";
        if (FindOnPath("xvfb-run") == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return $"{suite}: no xvfb-run and no display; skipped";
        return null;
    }

    /// <summary>The game's standard output, or null (with a message) when it failed or ran past <paramref name="timeout"/>.</summary>
    public static string? Run(string suite, IEnumerable<string> args, TimeSpan timeout)
    {
        string? xvfb = FindOnPath("xvfb-run");
        var psi = new ProcessStartInfo { FileName = xvfb ?? "dotnet", RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (xvfb != null) foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit(5000);
            Console.Error.WriteLine($"{suite}: the game did not finish in time");
            return null;
        }
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine($"{suite}: the game failed (exit {p.ExitCode}): {stderr.Result.Trim()}");
            return null;
        }
        return stdout.Result;
    }

    /// <summary>A fresh data folder for one run, removed by <see cref="RemoveFolder"/>.</summary>
    public static string NewFolder(string suite)
    {
        string data = Path.Combine(Path.GetTempPath(), $"furrow-bench-{suite}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        return data;
    }

    public static void RemoveFolder(string data)
    {
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }
}
