using Furrow.Engine;

namespace Furrow.Engine.Tests.Storage;

/// <summary>A fresh temp folder per test, with the store closed around it and the errors it logs collected.</summary>
public sealed class PrefsFolder : IDisposable
{
    public string Root { get; }
    public string Db => Path.Combine(Root, "prefs.db");
    public List<string> Errors { get; } = new();

    public PrefsFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "furrow-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        PlayerPrefs.Close();
        PlayerPrefs.MarkRecoveryNoticeShown();
        Debug.Logged += OnLogged;
    }

    void OnLogged(Debug.Level level, string text)
    {
        if (level == Debug.Level.Error) Errors.Add(text);
    }

    /// <summary>Closes and opens the same file again, as a restart of the game would.</summary>
    public void Reopen(string? path = null)
    {
        PlayerPrefs.Close();
        PlayerPrefs.Open(path ?? Db);
    }

    public void Dispose()
    {
        Debug.Logged -= OnLogged;
        PlayerPrefs.Close();
        PlayerPrefs.MarkRecoveryNoticeShown();
        PrefsStore.Clock = () => DateTime.Now;
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
