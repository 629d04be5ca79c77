using System.Globalization;
using System.Net.Sockets;

namespace Furrow.Desktop.Tests;

/// <summary>Where a window test opens its window: a virtual screen through xvfb-run, or the display the tests run on.</summary>
internal sealed class Display
{
    /// <summary>xvfb-run's path when the window goes on a virtual screen; null for the display already there.</summary>
    public string? XvfbRun { get; }

    Display(string? xvfbRun) => XvfbRun = xvfbRun;

    static readonly Lazy<(Display? Found, string WhyNot)> Probe = new(Find);

    /// <summary>The display to use, or null on a machine that has none.</summary>
    public static Display? Available => Probe.Value.Found;

    /// <summary>Why <see cref="Available"/> is null.</summary>
    public static string WhyNone => Probe.Value.WhyNot;

    static (Display?, string) Find()
    {
        // Other systems always have their desktop; only Linux can be a bare server.
        if (!OperatingSystem.IsLinux()) return (new Display(null), "");
        // A virtual screen comes first: its fixed 1280x720 is what the picture checks expect.
        if (GameProcess.FindOnPath("xvfb-run") is { } xvfbRun) return (new Display(xvfbRun), "");
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x)) return (null, "DISPLAY is not set and xvfb-run is not on PATH");
        return Answers(x) ? (new Display(null), "") : (null, $"DISPLAY={x} does not answer and xvfb-run is not on PATH");
    }

    /// <summary>Whether an X server listens at <paramref name="display"/> (":0", "unix:1.0", "localhost:10.0").</summary>
    static bool Answers(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon];
        string number = display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return false;
        if (host is "" or "unix")
        {
            // The socket file, or the abstract socket of the same name where /tmp is not shared.
            string path = $"/tmp/.X11-unix/X{n}";
            return Connects(AddressFamily.Unix, new UnixDomainSocketEndPoint(path)) ||
                   Connects(AddressFamily.Unix, new UnixDomainSocketEndPoint("\0" + path));
        }
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, 6000 + n).Wait(TimeSpan.FromSeconds(2)) && client.Connected;
        }
        catch (AggregateException) { return false; }
        catch (SocketException) { return false; }
    }

    static bool Connects(AddressFamily family, System.Net.EndPoint at)
    {
        try
        {
            using var socket = new Socket(family, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(at);
            return true;
        }
        catch (SocketException) { return false; }
    }
}

/// <summary>A test that needs a window: skipped, with the reason, only where no display exists at all.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Display.Available == null) Skip = "no display: " + Display.WhyNone;
    }
}

/// <summary>A table of cases that need a window: skipped, with the reason, only where no display exists at all.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Display.Available == null) Skip = "no display: " + Display.WhyNone;
    }
}
