/*
 * Damages a settings file or a level file in a named way and checks the outcome listed for that
 * case. The settings test writes the bad file, calls SettingsStore.Load and expects it to be moved
 * aside with a notice or left in place with a warning. The level test works on a copy of the level
 * folder and expects one error, for level 3, while the other levels still read. Both use FIFOs and
 * device links, so they do their work on Linux alone.
 */
using System.Diagnostics;
using Furrow.Engine;
using Furrow.Game.Career.Content;
using Furrow.Game.Settings;
using Furrow.Game.Tests.Menus;

namespace Furrow.Game.Tests.Reliability;

/// <summary>
/// Settings and level files as a hostile disk or a careless edit leaves them: each case has its outcome (moved aside
/// and reset, left alone with a message, or the level refused by name), and the game never hangs or throws.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    readonly MenuGame menu = new();

    public void Dispose() => menu.Dispose();

    static string Settings => SettingsStore.FilePath;

    /// <summary>
    /// Runs the system's mkfifo tool and waits for it to end, so the FIFO is in place before
    /// anything tries to read it.
    /// </summary>
    static void Mkfifo(string path)
    {
        using var p = Process.Start("mkfifo", path)!;
        p.WaitForExit();
    }

    /// <summary>Damage done to a good settings file; "aside" cases are moved aside and reset, "refused" ones left where they are.</summary>
    public static TheoryData<string, string> SettingsCases() => new()
    {
        { "truncated", "aside" },
        { "byte-flipped", "aside" },
        { "wrong-type", "aside" },
        { "huge-number", "aside" },
        { "duplicate-key", "aside" },
        { "null-key-binding", "aside" },
        { "many-unknown-keys", "aside" },
        { "fifo", "refused" },
        { "folder", "refused" },
        { "link-to-dev-zero", "refused" },
        { "too-big", "refused" },
    };

    /// <summary>
    /// Starts from the JSON of default settings where a case needs a good file to spoil. The folder
    /// is created first, since writing a file does not create its parent.
    /// </summary>
    static void DamageSettings(string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Settings)!);
        string good = new GameSettings().ToJson();
        switch (kind)
        {
            case "truncated": File.WriteAllText(Settings, good[..(good.Length / 2)]); break;
            case "byte-flipped":
                var bytes = System.Text.Encoding.UTF8.GetBytes(good);
                // Flipping bit 0x20 turns the colon, 0x3A, into 0x1A, a control character that
                // JSON does not allow between a name and its value.
                bytes[good.IndexOf(':', StringComparison.Ordinal)] ^= 0x20;
                File.WriteAllBytes(Settings, bytes);
                break;
            case "wrong-type": File.WriteAllText(Settings, "{ \"audio\": { \"master\": \"loud\" } }"); break;
            // 1e308 is still a valid double but far above the largest float, about 3.4e38, and
            // 99999999999 does not fit in a 32-bit integer.
            case "huge-number": File.WriteAllText(Settings, "{ \"audio\": { \"master\": 1e308 }, \"ads\": { \"latencySeconds\": 99999999999 } }"); break;
            case "duplicate-key": File.WriteAllText(Settings, "{ \"audio\": { \"master\": 0.2, \"master\": 0.9 } }"); break;
            case "null-key-binding": File.WriteAllText(Settings, "{ \"controls\": { \"keys\": { \"Throttle\": [null, \"W\"] } } }"); break;
            case "many-unknown-keys":
                var sb = new System.Text.StringBuilder("{ ");
                // Adds 50,000 names from k0 to k49999, about 640,000 characters in all. This case
                // is about the number of bad keys; sheer size is left to "too-big".
                for (int i = 0; i < 50_000; i++) sb.Append("\"k").Append(i).Append("\": 1, ");
                File.WriteAllText(Settings, sb.Append("\"audio\": { \"master\": 0.5 } }").ToString());
                break;
            case "fifo": Mkfifo(Settings); break;
            case "folder": Directory.CreateDirectory(Settings); break;
            // Reading /dev/zero never reaches an end, so a reader that waits for one would hang
            // here.
            case "link-to-dev-zero": File.CreateSymbolicLink(Settings, "/dev/zero"); break;
            // The padding alone is as long as the limit, so the braces and the key push the file
            // over it.
            case "too-big": File.WriteAllText(Settings, "{ \"pad\": \"" + new string('x', ContentFile.DefaultMaxBytes) + "\" }"); break;
        }
    }

    [Theory]
    [MemberData(nameof(SettingsCases))]
    public void Settings_DamagedOrSpecial_GetTheirOutcome_AndTheDefaultsServe(string kind, string outcome)
    {
        // Elsewhere the test returns at once and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux()) return;
        DamageSettings(kind);

        SettingsStore.Load();

        if (outcome == "aside")
        {
            // A file moved aside leaves three traces: its new path, a notice for the player and a
            // clean file at the old place.
            Assert.NotNull(SettingsStore.MovedAsidePath);
            Assert.NotNull(SettingsStore.Notice);
            Assert.True(File.Exists(Settings), "a clean file takes the bad one's place");
        }
        else
        {
            Assert.Null(SettingsStore.MovedAsidePath);
            Assert.Contains(menu.game.Warnings, w => w.Contains("could not be read", StringComparison.Ordinal));
            // LinkTarget is the second chance for a symbolic link, which counts as still there
            // even if its target is not reported as existing.
            Assert.True(Path.Exists(Settings) || new FileInfo(Settings).LinkTarget != null, "a file that can't be read is left where it is");
        }
        // However broken the file, the log says so in a few lines, not one per bad key.
        Assert.True(menu.game.Warnings.Count(w => w.StartsWith("Settings:", StringComparison.Ordinal)) <= 21);
        // Whatever the outcome, the settings in use must hold a usable volume.
        Assert.InRange(SettingsStore.Current.masterVolume, 0f, 1f);
    }

    /// <summary>
    /// The second value is a part of the error message, so a case passes only when the file is
    /// refused for the expected reason.
    /// </summary>
    public static TheoryData<string, string> LevelCases() => new()
    {
        { "truncated", "is not valid JSON" },
        { "duplicate-key", "is not valid JSON" },
        { "null-marker", "markers[1]" },
        { "wrong-type", "field 'reward'" },
        { "huge-number", "field 'reward'" },
        { "fifo", "is a FIFO" },
        { "folder", "is a folder" },
        { "link-to-dev-zero", "is a device" },
        { "too-big", "larger than" },
    };

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void LevelFile_DamagedOrSpecial_IsRefusedByName_AndTheOthersRead(string kind, string named)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The copy takes the damage, so the real level files stay untouched.
        using var levels = new LevelFolderCopy();
        string path = Path.Combine(levels.Path, CareerLevelReader.FileNameOf(3));
        string good = File.ReadAllText(path);
        switch (kind)
        {
            case "truncated": File.WriteAllText(path, good[..(good.Length / 2)]); break;
            // The extra entry goes in front of the real one, so the object holds "reward" twice.
            case "duplicate-key": File.WriteAllText(path, good.Replace("\"reward\":", "\"reward\": 5, \"reward\":", StringComparison.Ordinal)); break;
            // The pattern matches the first two markers; $1 puts the first back and null replaces
            // the second, which is why the error names index 1.
            case "null-marker": File.WriteAllText(path, System.Text.RegularExpressions.Regex.Replace(good, "\"markers\":\\s*\\[\\s*(\"[a-z]+\")\\s*,\\s*\"[a-z]+\"", "\"markers\": [$1, null")); break;
            case "wrong-type": File.WriteAllText(path, System.Text.RegularExpressions.Regex.Replace(good, "\"reward\":\\s*[0-9]+", "\"reward\": \"lots\"")); break;
            // Twenty nines are about 1e20, more than even a 64-bit integer can hold.
            case "huge-number": File.WriteAllText(path, System.Text.RegularExpressions.Regex.Replace(good, "\"reward\":\\s*[0-9]+", "\"reward\": 99999999999999999999")); break;
            // The good file has to go first, because neither a FIFO, a folder nor a link can be
            // created on a path that is taken.
            case "fifo": File.Delete(path); Mkfifo(path); break;
            case "folder": File.Delete(path); Directory.CreateDirectory(path); break;
            case "link-to-dev-zero": File.Delete(path); File.CreateSymbolicLink(path, "/dev/zero"); break;
            // Removing the closing brace reopens the object for the padding; the result is valid
            // JSON again, so size is the only thing wrong with it.
            case "too-big": File.WriteAllText(path, good.TrimEnd().TrimEnd('}') + ", \"pad\": \"" + new string('x', ContentFile.DefaultMaxBytes) + "\" }"); break;
        }

        var (read, errors) = CareerLevelReader.ReadAll(levels.Path);

        var error = Assert.Single(errors);
        Assert.Equal(CareerLevelReader.FileNameOf(3), error.FileName);
        Assert.Contains(named, error.Message);
        // Level 3 sits at index 2. Its entry stays in the array as null, so the other levels keep
        // their places.
        Assert.Null(read[2]);
        Assert.Equal(CareerLevelReader.LevelCount - 1, read.Count(l => l != null));
    }
}
