namespace Furrow.Desktop.Tests;

/// <summary>A real click whose press and release reach the window together, between two of the game's frames.</summary>
public sealed class QuickClickTests
{
    // The Exit button of the main menu, then Quit in the dialog it opens, in pixels of the 1280x720 window.
    const string Exit = "330 544", Quit = "765 438";

    [QuickClickFact]
    public void QuickClicks_OnExitThenQuit_CloseTheGame()
    {
        using var data = new TempFolder();
        string script = Path.Combine(data.Path, "click.sh");
        // Both edges go out in one xdotool call, microseconds apart, so no frame polls between them. The clicks
        // repeat until the game has gone (the menu needs a few frames to come up), with a cap that fails the test.
        File.WriteAllText(script, $$"""
            dotnet "{{GameProcess.GameDll}}" --scene "Main Menu" --data-dir "{{data.Path}}" &
            game=$!
            xdotool search --sync --name '^Furrow$' >/dev/null
            for round in $(seq 1 100); do
              kill -0 $game 2>/dev/null || break
              xdotool mousemove {{Exit}} mousedown 1 mouseup 1
              sleep 0.2
              xdotool mousemove {{Quit}} mousedown 1 mouseup 1
              sleep 0.2
            done
            if kill -0 $game 2>/dev/null; then echo "the game ignored every quick click"; exit 3; fi
            wait $game
            echo "game left with $?"
            """);
        var display = Display.Available!;
        var command = display.XvfbRun is { } xvfb ? new[] { xvfb, "-a", "-s", "-screen 0 1280x720x24", "bash", script } : new[] { "bash", script };
        var result = GameProcess.RunProgram(command[0], command.Skip(1), TimeSpan.FromSeconds(150),
            new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "null" });
        Assert.False(result.TimedOut, result.StdErr);
        Assert.Equal("game left with 0", result.LastLine);
    }

    [Fact]
    public void SymbolReader_FindsTheHookedFunctions_AndRefusesAnythingElse()
    {
        string library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(library), library + " should ship with the tests");
        byte[] image = File.ReadAllBytes(library);
        var found = Input.ElfSymbols.Find(image, "glfwSetMouseButtonCallback", "MouseButtonCallback");
        Assert.NotNull(found);
        Assert.NotEqual(found.Value.first, found.Value.second);

        foreach (var bad in new[] { image[..4096], image[..64], new byte[] { 1, 2, 3 }, Array.Empty<byte>() })
            Assert.Null(Input.ElfSymbols.Find(bad, "glfwSetMouseButtonCallback", "MouseButtonCallback"));
        Assert.Null(Input.ElfSymbols.Find(image, "glfwSetMouseButtonCallback", "NoSuchFunction"));
    }
}

/// <summary>Needs a display and xdotool to click in it; skipped, saying which is missing, where either is.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class QuickClickFactAttribute : FactAttribute
{
    public QuickClickFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "clicks are sent with xdotool, which is for X displays on Linux";
        else if (Display.Available == null) Skip = "no display: " + Display.WhyNone;
        else if (GameProcess.FindOnPath("xdotool") == null) Skip = "xdotool is not installed (apt-get install xdotool)";
    }
}
