namespace Furrow.Engine.Tests.Reliability;

/// <summary>The data, config and state folders are absolute, or the game is told why they can't be.</summary>
public sealed class DataFoldersTests
{
    [Theory]
    [InlineData("/home/ann", null, "/home/ann/.local/share/furrow", null)]
    [InlineData("relative/home", null, "", "not an absolute folder")]
    [InlineData("", null, null, null)]
    [InlineData("relative/home", "/xdg", "/xdg/furrow", null)]
    public void DefaultFolders_AreAbsolute_OrAProblem(string home, string? xdg, string? expectedData, string? problem)
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg, ["XDG_CONFIG_HOME"] = xdg, ["XDG_STATE_HOME"] = xdg };
        var folders = Application.DefaultFolders(name => env.GetValueOrDefault(name));
        // An empty HOME falls back to the account's home folder, which is absolute.
        if (expectedData != null) Assert.Equal(expectedData, folders.data);
        else Assert.True(Path.IsPathRooted(folders.data), folders.data);
        if (problem == null) Assert.Null(folders.problem);
        else Assert.Contains(problem, folders.problem);
    }
}
