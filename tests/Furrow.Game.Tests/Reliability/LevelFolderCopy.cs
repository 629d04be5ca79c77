using Furrow.Engine;
using Furrow.Game.Career.Content;
using Furrow.Game.Scenes;

namespace Furrow.Game.Tests.Reliability;

/// <summary>The shipped level files copied to a temp folder the career scene reads from, for a test to edit.</summary>
public sealed class LevelFolderCopy : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "furrow-levels-" + Guid.NewGuid().ToString("N"));

    public LevelFolderCopy()
    {
        Directory.CreateDirectory(Path);
        foreach (var file in Directory.GetFiles(System.IO.Path.Combine(Resources.ContentRoot, CareerLevelReader.Folder)))
            File.Copy(file, System.IO.Path.Combine(Path, System.IO.Path.GetFileName(file)));
        Env2Scene.LevelFolder = Path;
    }

    /// <summary>Rewrites level <paramref name="level"/>'s file with <paramref name="edit"/>.</summary>
    public void Edit(int level, Func<string, string> edit)
    {
        string file = System.IO.Path.Combine(Path, CareerLevelReader.FileNameOf(level));
        File.WriteAllText(file, edit(File.ReadAllText(file)));
    }

    public void Dispose()
    {
        Env2Scene.LevelFolder = "";
        Directory.Delete(Path, recursive: true);
    }
}
