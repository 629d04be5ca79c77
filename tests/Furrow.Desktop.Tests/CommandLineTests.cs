using Furrow.Game.Core;

namespace Furrow.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Parse_ReadsEveryFlagIntoTheOptions()
    {
        var o = CommandLine.Parse(["--scene", SceneNames.MainMenu, "--level", "4", "--vehicle", "2", "--autoplay",
            "--screenshot", "/tmp/a.png", "--at", "2.5", "--data-dir", "/tmp/d", "--size", "1600x900", "--stats", "--overlay"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(SceneNames.MainMenu, o!.Scene);
        Assert.Equal(4, o.Level);
        Assert.Equal(2, o.Vehicle);
        Assert.True(o.Autoplay);
        Assert.Equal("/tmp/a.png", o.Screenshot);
        Assert.Equal(2.5f, o.ScreenshotAt);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.True(o.Stats);
        Assert.True(o.Overlay);
    }

    [Fact]
    public void Parse_WithNothing_GivesTheDefaultWindow()
    {
        var o = CommandLine.Parse([], out var error);
        Assert.Null(error);
        Assert.Equal((1280, 720), (o!.Width, o.Height));
        Assert.False(o.Headless);
        Assert.False(o.Overlay);
        Assert.Null(o.Scene);
    }

    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("--scene needs", "--scene")]
    [InlineData("--scene needs", "--scene", "--headless")]
    [InlineData("--level needs", "--level", "-3")]
    [InlineData("--vehicle needs", "--vehicle", "x")]
    [InlineData("--frames needs", "--headless", "--frames", "1.5")]
    [InlineData("--headless needs --frames", "--headless")]
    [InlineData("--frames goes with --headless", "--frames", "10")]
    [InlineData("go together", "--at", "3")]
    [InlineData("--at needs", "--screenshot", "a.png", "--at", "soon")]
    [InlineData("--size needs", "--size", "1280")]
    [InlineData("--size needs", "--size", "100x100")]
    [InlineData("can't take --screenshot", "--headless", "--frames", "5", "--screenshot", "a.png", "--at", "1")]
    public void Parse_BadInput_NamesTheProblem(string expected, params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.NotNull(error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Parse_Help_AsksForTheUsageText()
    {
        Assert.Null(CommandLine.Parse(["--help"], out var error));
        Assert.Null(error);
        Assert.Contains("--screenshot FILE --at SECONDS", CommandLine.Usage);
    }
}
