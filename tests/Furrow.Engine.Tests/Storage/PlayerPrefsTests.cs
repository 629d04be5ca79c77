/*
 * Pins down how PlayerPrefs stores, replaces, deletes and reloads values, both in memory and in a
 * database file. PlayerPrefs is static, so PrefsFolder closes it before and after each test, and a
 * test that opens no file works on an empty memory store. File tests write through the setters,
 * call folder.Reopen to drop the state in memory, and read back what the file kept. Other tests
 * cover switching between files, saving to the main file, writes that fail for a while, and reads
 * that must not allocate.
 */
using Furrow.Engine;
using Microsoft.Data.Sqlite;

namespace Furrow.Engine.Tests.Storage;

public sealed class PlayerPrefsTests : IDisposable
{
    readonly PrefsFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// With false nothing is opened, and the calls go to the memory store that PrefsFolder left
    /// behind by closing.
    /// </summary>
    void OpenOrStayInMemory(bool onFile)
    {
        if (onFile) PlayerPrefs.Open(folder.Db);
    }

    /// <summary>
    /// The memory case is skipped because closing would empty it and there is no file to load from.
    /// </summary>
    void RestartIf(bool onFile)
    {
        if (onFile) folder.Reopen();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Get_GivesValueOnlyForStoredType_DefaultOtherwise(bool onFile)
    {
        OpenOrStayInMemory(onFile);
        PlayerPrefs.SetInt("i", 7);
        PlayerPrefs.SetFloat("f", 2.5f);
        PlayerPrefs.SetString("s", "seven");

        // The first pass reads what was just set. For the file case the second reads what was
        // loaded after the restart, so both have to follow the same type rules.
        for (int pass = 0; pass < 2; pass++)
        {
            // A value is not converted between types: 7 stored as an int gives the caller's
            // default when asked for as a float or a string.
            Assert.Equal((7, -1f, "d"), (PlayerPrefs.GetInt("i", -1), PlayerPrefs.GetFloat("i", -1f), PlayerPrefs.GetString("i", "d")));
            Assert.Equal((-1, 2.5f, "d"), (PlayerPrefs.GetInt("f", -1), PlayerPrefs.GetFloat("f", -1f), PlayerPrefs.GetString("f", "d")));
            Assert.Equal((-1, -1f, "seven"), (PlayerPrefs.GetInt("s", -1), PlayerPrefs.GetFloat("s", -1f), PlayerPrefs.GetString("s", "d")));
            Assert.Equal((-1, -1f, "d"), (PlayerPrefs.GetInt("missing", -1), PlayerPrefs.GetFloat("missing", -1f), PlayerPrefs.GetString("missing", "d")));
            Assert.Equal((0, 0f, ""), (PlayerPrefs.GetInt("missing"), PlayerPrefs.GetFloat("missing"), PlayerPrefs.GetString("missing")));
            Assert.True(PlayerPrefs.HasKey("i") && PlayerPrefs.HasKey("f") && PlayerPrefs.HasKey("s"));
            Assert.False(PlayerPrefs.HasKey("missing"));
            RestartIf(onFile);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Set_ReplacesValueAndType_OfExistingKey(bool onFile)
    {
        OpenOrStayInMemory(onFile);
        PlayerPrefs.SetInt("coins", 10);
        PlayerPrefs.SetInt("coins", 25);
        // The same key changes from string to float, so the restart must find one entry with the
        // new type and no trace of the string.
        PlayerPrefs.SetString("name", "a");
        PlayerPrefs.SetFloat("name", 0.5f);
        RestartIf(onFile);

        Assert.Equal(25, PlayerPrefs.GetInt("coins"));
        Assert.Equal("none", PlayerPrefs.GetString("name", "none"));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("name"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeleteKeyAndDeleteAll_RemoveKeys_AndStayRemoved(bool onFile)
    {
        OpenOrStayInMemory(onFile);
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetFloat("b", 2f);
        PlayerPrefs.SetString("c", "3");
        PlayerPrefs.DeleteKey("a");
        // Deleting a key that was never set must pass quietly.
        PlayerPrefs.DeleteKey("never-set");
        RestartIf(onFile);

        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.Equal(5, PlayerPrefs.GetInt("a", 5));
        Assert.Equal(2f, PlayerPrefs.GetFloat("b"));

        PlayerPrefs.DeleteAll();
        // Written straight after DeleteAll, so it is lost if the deletion reaches the file after
        // this write.
        PlayerPrefs.SetInt("after", 9);
        RestartIf(onFile);

        Assert.False(PlayerPrefs.HasKey("b") || PlayerPrefs.HasKey("c"));
        Assert.Equal(9, PlayerPrefs.GetInt("after"));
    }

    [Fact]
    public void Open_ReplacesCurrentStore_AndCloseFallsBackToEmptyMemory()
    {
        // Opening a file does not carry over what was set in memory before it.
        PlayerPrefs.SetInt("memory-only", 1);
        PlayerPrefs.Open(folder.Db);
        Assert.False(PlayerPrefs.HasKey("memory-only"));
        Assert.Equal(folder.Db, PlayerPrefs.DatabasePath);
        PlayerPrefs.SetInt("first", 1);

        // The "nested" folder does not exist yet, so Open has to create it. It is also called
        // without a Close before it, so it has to finish with the first store itself.
        string other = Path.Combine(folder.Root, "nested", "other.db");
        PlayerPrefs.Open(other);
        Assert.False(PlayerPrefs.HasKey("first"));
        PlayerPrefs.SetInt("second", 2);

        PlayerPrefs.Close();
        Assert.Null(PlayerPrefs.DatabasePath);
        Assert.False(PlayerPrefs.HasKey("second"));

        // Going back to each file shows that the writes landed in the store that was open at the
        // time.
        PlayerPrefs.Open(folder.Db);
        Assert.Equal((1, false), (PlayerPrefs.GetInt("first"), PlayerPrefs.HasKey("second")));
        PlayerPrefs.Open(other);
        Assert.Equal((2, false), (PlayerPrefs.GetInt("second"), PlayerPrefs.HasKey("first")));
        Assert.Null(PlayerPrefs.RecoveryNotice);
        Assert.Empty(folder.Errors);
    }

    /// <summary>
    /// The cases cover SQL quotes, parameter markers, wildcards, control characters, an embedded
    /// NUL and characters outside the Latin range. Each is used as a key and inside a value, so a
    /// query built from text or a string cut at NUL would show up.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("it's")]
    [InlineData("say \"hi\"")]
    [InlineData("x'); DROP TABLE prefs; --")]
    [InlineData("$key")]
    [InlineData("?1 @a :b")]
    [InlineData("%_*")]
    [InlineData("tab\tnew\nline")]
    [InlineData("nul\0inside")]
    [InlineData("ключ-ü-é-日本")]
    [InlineData("🌾🚜")]
    public void OddKeysAndValues_RoundTripThroughFile(string key)
    {
        PlayerPrefs.Open(folder.Db);
        PlayerPrefs.SetString(key, "value of " + key);
        // Length counts UTF-16 units, so the two emoji give 4.
        PlayerPrefs.SetInt(key + "#n", key.Length);
        folder.Reopen();

        Assert.Equal("value of " + key, PlayerPrefs.GetString(key));
        Assert.Equal(key.Length, PlayerPrefs.GetInt(key + "#n"));
        Assert.Null(PlayerPrefs.RecoveryNotice);
    }

    [Fact]
    public void Keys_AreComparedExactly_NotByCaseOrUnicodeForm()
    {
        // The last two look the same on screen, but one has a single é and the other an e with a
        // combining accent. If two keys were treated as one, the later write would replace the
        // earlier: "level" would read 1 instead of 0.
        string[] keys = ["level", "Level", "LEVEL", "level ", "caf\u00e9", "cafe\u0301"];
        PlayerPrefs.Open(folder.Db);
        for (int i = 0; i < keys.Length; i++) PlayerPrefs.SetInt(keys[i], i);
        folder.Reopen();

        for (int i = 0; i < keys.Length; i++) Assert.Equal(i, PlayerPrefs.GetInt(keys[i], -1));
    }

    /// <summary>
    /// These are values that a text form or a plain REAL column can change: SQLite stores NaN as
    /// NULL, and -0f equals 0f in a comparison. 16777217f is already rounded to 16777216 by the
    /// compiler, as a float has 24 significant bits.
    /// </summary>
    public static TheoryData<float> EdgeFloats => new() { float.NaN, -0f, 0f, float.PositiveInfinity, float.NegativeInfinity, float.Epsilon, float.MaxValue, float.MinValue, 0.1f, -123.456f, 16777217f };

    [Theory]
    [MemberData(nameof(EdgeFloats))]
    public void SetFloat_KeepsExactBits_AcrossRestart(float value)
    {
        PlayerPrefs.Open(folder.Db);
        PlayerPrefs.SetFloat("f", value);
        folder.Reopen();

        // Compares bits because -0f == 0f would hide a lost sign and NaN is not equal to itself.
        // The default of 42f makes a missing value fail too.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(PlayerPrefs.GetFloat("f", 42f)));
    }

    [Fact]
    public void SetIntAndSetString_KeepExtremes_AcrossRestart()
    {
        // Seven UTF-16 units repeated 20,000 times make 140,000 units, or 220,000 bytes in UTF-8,
        // far more than one database page.
        string big = string.Concat(Enumerable.Repeat("Ærø-🌾-", 20_000));
        PlayerPrefs.Open(folder.Db);
        PlayerPrefs.SetInt("min", int.MinValue);
        PlayerPrefs.SetInt("max", int.MaxValue);
        PlayerPrefs.SetString("empty", "");
        PlayerPrefs.SetString("big", big);
        folder.Reopen();

        Assert.Equal(int.MinValue, PlayerPrefs.GetInt("min"));
        Assert.Equal(int.MaxValue, PlayerPrefs.GetInt("max"));
        // The default differs from "", which separates a stored empty string from a missing key.
        Assert.Equal("", PlayerPrefs.GetString("empty", "default"));
        Assert.True(PlayerPrefs.HasKey("empty"));
        Assert.Equal(big, PlayerPrefs.GetString("big"));
    }

    [Fact]
    public void SetString_LoneSurrogate_StoresReplacementCharAlikeInMemoryAndFile()
    {
        PlayerPrefs.Open(folder.Db);
        // A lone surrogate has no UTF-8 form, so it becomes U+FFFD in the key as well as the
        // value. The read before the restart shows that memory already holds the replaced form, so
        // a restart changes nothing for the caller.
        PlayerPrefs.SetString("broken\ud800", "x\udc00y");
        string inMemory = PlayerPrefs.GetString("broken\ufffd");
        folder.Reopen();

        Assert.Equal("x\ufffdy", inMemory);
        Assert.Equal(inMemory, PlayerPrefs.GetString("broken\ufffd"));
    }

    [Fact]
    public void Save_PutsEveryWriteIntoTheMainFile()
    {
        PlayerPrefs.Open(folder.Db);
        for (int i = 0; i < 50; i++) PlayerPrefs.SetInt("k" + i, i);
        PlayerPrefs.Save();

        // Only the main file, as a power cut that lost the journal would leave it.
        string copy = Path.Combine(folder.Root, "copy.db");
        // The store is still open here, so writes waiting in the journal would be missing from the
        // copy unless Save had moved them into the main file.
        File.Copy(folder.Db, copy);
        PlayerPrefs.Open(copy);

        for (int i = 0; i < 50; i++) Assert.Equal(i, PlayerPrefs.GetInt("k" + i, -1));
    }

    [Fact]
    public void Set_WhenWritingFails_KeepsValueInMemory_AndCatchesUpOnceWritingWorks()
    {
        PlayerPrefs.Open(folder.Db);
        PlayerPrefs.SetInt("kept", 1);
        PlayerPrefs.SetInt("deleted", 1);
        // From here SQLite refuses each write on this connection, while reads go on working.
        SetReadOnly(true);

        PlayerPrefs.SetInt("during", 2);
        PlayerPrefs.SetString("during2", "b");
        PlayerPrefs.DeleteKey("deleted");

        Assert.Equal(2, PlayerPrefs.GetInt("during"));
        // Two sets and a delete failed, but the error is logged once, not once per write.
        Assert.Single(folder.Errors);
        Assert.NotNull(PlayerPrefs.RecoveryNotice);

        SetReadOnly(false);
        // This one write has to bring the earlier failed ones with it, the delete included, before
        // the restart reads the file.
        PlayerPrefs.SetInt("after", 3);
        folder.Reopen();

        Assert.Equal((1, 2, "b", 3), (PlayerPrefs.GetInt("kept"), PlayerPrefs.GetInt("during"), PlayerPrefs.GetString("during2"), PlayerPrefs.GetInt("after")));
        Assert.False(PlayerPrefs.HasKey("deleted"));

        static void SetReadOnly(bool on)
        {
            // query_only belongs to one connection, so it must be set on the store's own; a second
            // connection would leave the store able to write.
            using var command = new SqliteCommand(on ? "PRAGMA query_only=1" : "PRAGMA query_only=0", PlayerPrefs.Store.Database!.Connection);
            command.ExecuteNonQuery();
        }
    }

    [Fact]
    public void Get_OfExistingKey_DoesNotAllocate()
    {
        PlayerPrefs.Open(folder.Db);
        PlayerPrefs.SetInt("i", 1);
        PlayerPrefs.SetFloat("f", 1f);
        PlayerPrefs.SetString("s", "one");
        long sum = 0;

        long allocated = SteadyAllocations.OfRound(() => sum = Read());

        Assert.Equal(0, allocated);
        // Each turn adds 1 for the int, 1 for the float, 3 for the length of "one" and 1 for
        // HasKey, which makes 6. The sum shows that the measured reads found the stored values and
        // not defaults.
        Assert.Equal(1000 * 6, sum);

        static long Read()
        {
            long total = 0;
            for (int n = 0; n < 1000; n++)
            {
                total += PlayerPrefs.GetInt("i");
                total += (long)PlayerPrefs.GetFloat("f");
                total += PlayerPrefs.GetString("s").Length;
                total += PlayerPrefs.HasKey("s") ? 1 : 0;
            }
            return total;
        }
    }
}
