using Furrow.Engine;

namespace Furrow.Game.Audio;

/// <summary>
/// Keeps long synthesised sounds (the music loops) in the state folder, so a start reads them back instead of
/// rendering them again. Each file carries the stamp of the game build that made it: any change to the game's
/// code makes a new stamp, and an old or damaged file is simply rendered again and replaced.
/// </summary>
public static class SynthCache
{
    const uint Magic = 0x31535246; // "FRS1"
    /// <summary>The largest file read back (a few minutes of stereo music).</summary>
    const long MaxBytes = 64L << 20;
    /// <summary>Magic, stamp and sample count.</summary>
    const int HeaderBytes = 4 + 16 + 4;

    static readonly Guid Stamp = typeof(SynthCache).Assembly.ManifestModule.ModuleVersionId;

    /// <summary>Where the cached samples live.</summary>
    public static string Folder => Path.Combine(Application.statePath, "sound-cache");

    // By name: registering a sound again (a new run) replaces its entry.
    static readonly Dictionary<string, Lazy<float[]>> wrapped = new(StringComparer.Ordinal);

    /// <summary>
    /// A recipe that reads <paramref name="name"/>'s samples from the cache when it holds this build's, else renders
    /// and stores them; made once, whichever thread asks first.
    /// </summary>
    public static Func<float[]> Wrap(string name, Func<float[]> render)
    {
        var samples = new Lazy<float[]>(() => Load(name, render), LazyThreadSafetyMode.ExecutionAndPublication);
        lock (wrapped) wrapped[name] = samples;
        return () => samples.Value;
    }

    /// <summary>
    /// Starts making every wrapped sound on worker threads, so the window and the first scene need not wait for
    /// them; whoever asks for one later waits only for what is left of it. Call once the state folder is set.
    /// The task ends when all are made (a failed render is met again by whoever asks for that sound).
    /// </summary>
    public static Task Prefetch()
    {
        Lazy<float[]>[] all;
        lock (wrapped) all = wrapped.Values.ToArray();
        var making = new List<Task>(all.Length);
        foreach (var samples in all)
            if (!samples.IsValueCreated) making.Add(Task.Run(() => { _ = samples.Value; }));
        return Task.WhenAll(making);
    }

    static float[] Load(string name, Func<float[]> render)
    {
        string path = Path.Combine(Folder, name + ".samples");
        if (TryRead(path) is { } cached) return cached;
        var samples = render();
        TryWrite(path, samples);
        return samples;
    }

    static float[]? TryRead(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length < HeaderBytes || info.Length > MaxBytes || (info.Attributes & (FileAttributes.Directory | FileAttributes.ReparsePoint)) != 0) return null;
            using var file = File.OpenRead(path);
            using var reader = new BinaryReader(file);
            if (reader.ReadUInt32() != Magic || new Guid(reader.ReadBytes(16)) != Stamp) return null;
            int count = reader.ReadInt32();
            if (count < 0 || HeaderBytes + count * 4L != info.Length) return null;
            var samples = new float[count];
            file.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()));
            return samples;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return null;
        }
    }

    static void TryWrite(string path, float[] samples)
    {
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var file = File.Create(temp))
            using (var writer = new BinaryWriter(file))
            {
                writer.Write(Magic);
                writer.Write(Stamp.ToByteArray());
                writer.Write(samples.Length);
                writer.Flush();
                file.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()));
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a lost shortcut: the next start renders the sound again.
            Debug.LogWarning($"Sound cache: {path} could not be written ({e.Message})");
            try { File.Delete(temp); } catch (Exception) { }
        }
    }
}
