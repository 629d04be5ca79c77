/*
 * Puts different kinds of file system entry in front of ContentFile.ReadText and checks that it
 * returns the text or throws an IOException naming the reason. Make builds the entry in a
 * temporary folder that the constructor creates and Dispose removes. A last test checks the shared
 * JSON options.
 */
using System.Diagnostics;

namespace Furrow.Engine.Tests.Reliability;

/// <summary>What the one file reader refuses: anything but a regular file, and more than a file of its kind ever weighs.</summary>
public sealed class ContentFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder and the
    /// fixed name file.json can't clash.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "furrow-content-" + Guid.NewGuid().ToString("N"));

    public ContentFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string Make(string kind)
    {
        string path = Path.Combine(folder, "file.json");
        switch (kind)
        {
            case "regular": File.WriteAllText(path, "{ \"a\": 1 }"); break;
            // The encoding writes a byte order mark and the string begins with another, so the
            // file starts with two, and the text read must hold neither.
            case "bom": File.WriteAllText(path, "\uFEFF{ \"a\": 1 }", new System.Text.UTF8Encoding(true)); break;
            case "link-to-regular":
                File.WriteAllText(path + ".real", "{ \"a\": 1 }");
                File.CreateSymbolicLink(path, path + ".real");
                break;
            case "fifo":
                // Waits for mkfifo to end, so the FIFO exists before it is read.
                using (var p = Process.Start("mkfifo", path)) p.WaitForExit();
                break;
            case "link-to-dev-zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "dev-urandom": return "/dev/urandom";
            case "folder": Directory.CreateDirectory(path); break;
            // One byte over the limit, the smallest size that must be refused.
            case "too-big": File.WriteAllBytes(path, new byte[ContentFile.DefaultMaxBytes + 1]); break;
            case "missing": break;
        }
        return path;
    }

    [Theory]
    [InlineData("regular", null)]
    [InlineData("bom", null)]
    [InlineData("link-to-regular", null)]
    [InlineData("fifo", "is a FIFO")]
    [InlineData("link-to-dev-zero", "is a device")]
    [InlineData("dev-urandom", "is a device")]
    [InlineData("folder", "is a folder")]
    [InlineData("too-big", "is larger than 4 MB")]
    [InlineData("missing", "does not exist")]
    public void ReadText_RefusesWhatIsNotABoundedRegularFile(string kind, string? refusal)
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = Make(kind);
        if (refusal == null)
        {
            Assert.Equal("{ \"a\": 1 }", ContentFile.ReadText(path));
            return;
        }
        // ThrowsAny also accepts subclasses of IOException, such as FileNotFoundException.
        var e = Assert.ThrowsAny<IOException>(() => ContentFile.ReadText(path));
        Assert.Contains(refusal, e.Message);
    }

    [Fact]
    public void JsonOptions_RefuseAKeyWrittenTwice()
    {
        // JsonDocument.Parse accepts repeated names by default, so the exception depends on the
        // options passed.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => System.Text.Json.JsonDocument.Parse("{ \"a\": 1, \"a\": 2 }", ContentFile.JsonOptions));
    }
}
