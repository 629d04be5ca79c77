using System.Diagnostics;
using System.Globalization;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Storage;

/// <summary>Kills a writing process at many points and checks the file keeps every write it acknowledged.</summary>
public sealed class PlayerPrefsKillTests : IDisposable
{
    readonly PrefsFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>The test project copies the child's build output next to its own.</summary>
    internal static string ChildDll()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Furrow.PrefsChild.dll");
        Assert.True(File.Exists(dll), $"child process not built at {dll}");
        return dll;
    }

    internal static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// <summary>Runs the child from <paramref name="first"/> until it has acknowledged <paramref name="killAfter"/> steps, then kills it.</summary>
    internal static int RunAndKill(string host, string dll, string db, int first, int killAfter, string? mode = null)
    {
        var start = new ProcessStartInfo(host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(db);
        start.ArgumentList.Add(first.ToString(CultureInfo.InvariantCulture));
        if (mode != null) start.ArgumentList.Add(mode);

        using var child = Process.Start(start)!;
        var errors = new System.Text.StringBuilder();
        child.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        child.BeginErrorReadLine();
        // Not a timing assertion: only turns a hung child into a failure instead of a hung run.
        using var watchdog = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        using var _ = watchdog.Token.Register(() => { try { child.Kill(); } catch (InvalidOperationException) { } });
        int acked = first - 1;
        try
        {
            while (acked - first + 1 < killAfter)
            {
                string? line = child.StandardOutput.ReadLine();
                if (line == null)
                {
                    child.WaitForExit();
                    string stderr;
                    lock (errors) stderr = errors.ToString();
                    Assert.Fail($"child stopped after acknowledging {acked - first + 1} of {killAfter} steps: {stderr}");
                }
                Assert.StartsWith("ack ", line);
                int index = int.Parse(line.AsSpan(4), CultureInfo.InvariantCulture);
                Assert.Equal(acked + 1, index);
                acked = index;
            }
        }
        finally
        {
            child.Kill(); // SIGKILL on Unix: no chance to close or flush anything; a no-op if it already ended
            child.WaitForExit();
        }
        return acked;
    }

    static string KeyOf(int i) => (i % 4) switch { 0 => "k" + i, 1 => "f" + i, 2 => "s" + i, _ => "last" };

    /// <summary>Checks what step <paramref name="i"/> of the child's stream wrote; every fourth step overwrites <c>last</c>.</summary>
    static void AssertStepStored(int i)
    {
        string key = KeyOf(i);
        switch (i % 4)
        {
            case 0: Assert.Equal(i, PlayerPrefs.GetInt(key, -1)); break;
            case 1: Assert.Equal(i / 8f, PlayerPrefs.GetFloat(key, -1f)); break;
            case 2: Assert.Equal("v'\"" + i + "; DROP ü", PlayerPrefs.GetString(key, "missing")); break;
        }
    }

    [Fact]
    public void Kill_AtManyPoints_KeepsEveryAcknowledgedWrite()
    {
        string host = DotnetHost(), dll = ChildDll();
        var random = new Random(20261223);
        int acked = -1;

        for (int round = 0; round < 20; round++)
        {
            // Round 0 kills right after the file was created; the rest land anywhere, including around checkpoints.
            int killAfter = round == 0 ? 1 : random.Next(1, 400);
            acked = RunAndKill(host, dll, folder.Db, acked + 1, killAfter);

            PlayerPrefs.Open(folder.Db);
            Assert.Null(PlayerPrefs.RecoveryNotice);
            Assert.Equal(folder.Db, PlayerPrefs.DatabasePath);
            for (int i = 0; i <= acked; i++) AssertStepStored(i);
            int lastOverwrite = acked;
            while (lastOverwrite >= 0 && lastOverwrite % 4 != 3) lastOverwrite--;
            int last = PlayerPrefs.GetInt("last", -1);
            Assert.True(last >= lastOverwrite && (last == -1 || last % 4 == 3), $"last = {last}, acknowledged up to {lastOverwrite}");
            // The child runs ahead of the acknowledgements read here; whatever it got further is whole too.
            for (int i = acked + 1; i <= acked + 2000; i++)
                if (i % 4 != 3 && PlayerPrefs.HasKey(KeyOf(i))) AssertStepStored(i);
            PlayerPrefs.Close();
        }

        Assert.Empty(Directory.GetFiles(folder.Root, "*.corrupt-*"));
        Assert.Empty(folder.Errors);
    }
}
