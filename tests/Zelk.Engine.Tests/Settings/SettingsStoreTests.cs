/*
 * Checks SettingsStore against real files in a temp folder: typed values, the dirty flag, saving,
 * and loading of missing, damaged or odd files. A store loads its file in the constructor, so the
 * tests prepare the file first, build a store, and often build a second one on the same folder to
 * stand for a restart. Asserts look at the values, at the files left in the folder and at the
 * captured log. Peek is checked as the way to read settings without side effects.
 */
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Settings;
using Zelk.Engine.Tests.IO;

namespace Zelk.Engine.Tests.Settings;

/// <summary>
/// xUnit makes a new instance for each test method, so folder, log and capture are not shared
/// between the tests.
/// </summary>
public class SettingsStoreTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly GameLog log = new();
    private readonly LogCapture captured;

    public SettingsStoreTests()
    {
        // Made in the constructor because a field initialiser cannot read another instance field.
        // It must exist before the first store, whose loading may already log.
        captured = new LogCapture(log);
    }

    /// <summary>
    /// Built from the store's own file name, whereas the search patterns for files moved aside
    /// spell out settings.json and must be kept in step with it.
    /// </summary>
    private string SettingsPath => temp.Combine(SettingsStore.FileName);

    public void Dispose()
    {
        captured.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void Values_survive_a_restart_each_keeping_its_kind()
    {
        var store = new SettingsStore(temp.Path, log);
        store.SetInt("Quality", 2);
        store.SetFloat("MusicVolume", 0.35f);
        store.SetString("Language", "pt-BR ");
        store.SetString("Nickname", "Zé \"Tank\" <3");
        store.SetInt("Controls.Jump", 32);
        store.SetFloat("Controls.Jump", 1.5f); // re-set as another kind: the last kind wins
        Assert.True(store.Save());

        // A second store on the same folder knows just what Save wrote, so these reads prove the
        // file and not the memory of the first.
        var reloaded = new SettingsStore(temp.Path, log);

        Assert.Equal(2, reloaded.GetInt("Quality"));
        Assert.Equal(0.35f, reloaded.GetFloat("MusicVolume"));
        Assert.Equal("pt-BR ", reloaded.GetString("Language"));
        Assert.Equal("Zé \"Tank\" <3", reloaded.GetString("Nickname"));
        Assert.Equal(1.5f, reloaded.GetFloat("Controls.Jump"));
        Assert.Equal(SettingKind.Float, reloaded.KindOf("Controls.Jump"));

        // A kind mismatch reads as missing, not as a conversion.
        Assert.Equal(-1, reloaded.GetInt("MusicVolume", -1));
        Assert.Equal(9f, reloaded.GetFloat("Quality", 9f));
        Assert.Equal("none", reloaded.GetString("Quality", "none"));
        Assert.Equal(7, reloaded.GetInt("Missing", 7));
        Assert.True(reloaded.HasKey("Quality"));
        Assert.False(reloaded.HasKey("Missing"));
        // Loading fills the store without marking it as changed.
        Assert.False(reloaded.IsDirty);
        captured.AssertNoErrors();

        // Sections come as int, float, string, and keys are sorted within each: Controls.Jump was
        // set last but stands first. It appears under float alone, as its int value was replaced.
        // The empty line before the closing quotes makes the file end with a newline.
        Assert.Equal(
            """
            {
              "int": {
                "Quality": 2
              },
              "float": {
                "Controls.Jump": 1.5,
                "MusicVolume": 0.35
              },
              "string": {
                "Language": "pt-BR ",
                "Nickname": "Zé \"Tank\" <3"
              }
            }

            """,
            File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void Only_real_changes_make_the_store_dirty_and_a_flush_writes_once()
    {
        var store = new SettingsStore(temp.Path, log);
        Assert.False(store.IsDirty);
        // With nothing to write, a flush reports success and does not create the file.
        Assert.True(store.FlushIfDirty());
        Assert.False(File.Exists(SettingsPath));

        store.SetInt("Quality", 1);
        Assert.True(store.IsDirty);
        Assert.True(store.FlushIfDirty());
        Assert.False(store.IsDirty);
        Assert.True(File.Exists(SettingsPath));

        // Same value again, or deleting what is not there: nothing to write.
        File.Delete(SettingsPath);
        store.SetInt("Quality", 1);
        store.DeleteKey("Nope");
        Assert.False(store.IsDirty);
        store.FlushIfDirty();
        Assert.False(File.Exists(SettingsPath));

        // -0 over 0 is a change: floats are kept bit for bit.
        store.SetFloat("Tilt", 0f);
        store.FlushIfDirty();
        store.SetFloat("Tilt", -0f);
        Assert.True(store.IsDirty);

        store.DeleteKey("Quality");
        // Clears Tilt as well, so the flush must write a store without keys over the file that
        // still held some.
        store.DeleteAll();
        store.FlushIfDirty();
        var reloaded = new SettingsStore(temp.Path, log);
        Assert.Empty(reloaded.Keys);
    }

    public static TheoryData<float> AwkwardFloats() =>
    [
        float.Epsilon, 0.1f, 1e-45f, float.MaxValue, float.MinValue, -0f, float.NaN,
        float.PositiveInfinity, float.NegativeInfinity, 1f / 3f, BitConverter.Int32BitsToSingle(0x007FFFFF),
    ];

    [Theory]
    [MemberData(nameof(AwkwardFloats))]
    public void Awkward_floats_survive_the_file_bit_for_bit(float value)
    {
        var store = new SettingsStore(temp.Path, log);
        store.SetFloat("Value", value);
        store.Save();

        // The fallback 12345 is not among the test values, so a value that was lost or stored as
        // another kind fails the comparison.
        float back = new SettingsStore(temp.Path, log).GetFloat("Value", 12345f);
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    /// <summary>
    /// Goes through SettingsFile.Write and Read directly, without the disk, which keeps a thousand
    /// cases cheap. A NaN has to come back as a NaN, but its exact bits may differ.
    /// </summary>
    [FsCheck.Xunit.Property(MaxTest = 1000)]
    public bool Any_float_survives_the_file_format(int bits)
    {
        float value = BitConverter.Int32BitsToSingle(bits);
        var written = new Dictionary<string, SettingValue> { ["v"] = SettingValue.Of(value) };
        float back = SettingsFile.Read(SettingsFile.Write(written))["v"].Float;
        return float.IsNaN(value)
            ? float.IsNaN(back)
            : BitConverter.SingleToInt32Bits(value) == BitConverter.SingleToInt32Bits(back);
    }

    /// <summary>
    /// One bad entry condemns the whole file. 4294967296 is 2 to the power of 32 and does not fit
    /// an int. The last case breaks the rule that a key has one kind, though each section is valid
    /// by itself.
    /// </summary>
    [Theory]
    [InlineData("not json", "{ volume: loud")]
    [InlineData("empty file", "")]
    [InlineData("a list at the top", "[1, 2]")]
    [InlineData("section is not an object", "{ \"int\": [1] }")]
    [InlineData("string in the int section", "{ \"int\": { \"Quality\": \"high\" } }")]
    [InlineData("fraction in the int section", "{ \"int\": { \"Quality\": 1.5 } }")]
    [InlineData("int too big", "{ \"int\": { \"Quality\": 4294967296 } }")]
    [InlineData("number in the string section", "{ \"string\": { \"Language\": 3 } }")]
    [InlineData("unknown word for a float", "{ \"float\": { \"Volume\": \"loud\" } }")]
    [InlineData("one key stored as two kinds", "{ \"int\": { \"A\": 1 }, \"float\": { \"A\": 1.0 } }")]
    public void A_broken_file_is_moved_aside_logged_and_defaults_are_used(string why, string contents)
    {
        File.WriteAllText(SettingsPath, contents);

        // The constructor does all the work here: it reads the file, moves it aside, logs the
        // error and starts with no keys.
        var store = new SettingsStore(temp.Path, log);

        Assert.True(store.Keys.Count == 0, why);
        Assert.Equal(5, store.GetInt("Quality", 5));
        string aside = Assert.Single(Directory.GetFiles(temp.Path, "settings.json.broken-*"));
        Assert.Matches(@"settings\.json\.broken-\d{8}-\d{6}-\d{3}$", aside);
        Assert.Equal(contents, File.ReadAllText(aside));
        Assert.False(File.Exists(SettingsPath));

        var error = captured.AssertErrorLogged(SettingsPath);
        // The one error must name both the settings path and the new place of the file, so that a
        // player can find the old contents.
        Assert.Contains(aside, error.Message);
        Assert.Single(captured.At(LogLevel.Error));

        // The game carries on: the next save writes a fresh file and leaves the broken one be.
        store.SetInt("Quality", 3);
        Assert.True(store.Save());
        Assert.Equal(3, new SettingsStore(temp.Path, log).GetInt("Quality"));
        Assert.Equal(contents, File.ReadAllText(aside));
    }

    [Fact]
    public void A_peek_reads_the_file_and_touches_nothing_even_when_it_is_broken_and_is_never_saved()
    {
        var store = new SettingsStore(temp.Path, log);
        store.SetInt("GraphicsQuality", 2);
        Assert.True(store.Save());
        // Left by this process id, so the real load takes it for a stopped save and removes it.
        string leftover = temp.Combine($".{SettingsStore.FileName}.{Environment.ProcessId}.tmp");
        File.WriteAllText(leftover, "half a save");

        SettingsStore peeked = SettingsStore.Peek(temp.Path);

        Assert.Equal(2, peeked.GetInt("GraphicsQuality"));
        Assert.True(File.Exists(leftover), "a peek removed a leftover of an unfinished save");
        // A peeked store can be changed in memory, but flushing it throws, so the file keeps the 2
        // that was saved.
        peeked.SetInt("GraphicsQuality", 0);
        Assert.Throws<InvalidOperationException>(() => peeked.FlushIfDirty());
        // This real load does two jobs: it shows that the file is unchanged, and it removes the
        // leftover that the peek had to leave alone.
        Assert.Equal(2, new SettingsStore(temp.Path, log).GetInt("GraphicsQuality"));
        Assert.False(File.Exists(leftover));

        // A broken file reads as empty and stays where it is, for the real load to move aside and tell.
        File.WriteAllText(SettingsPath, "{ \"int\": [1] }");
        Assert.Empty(SettingsStore.Peek(temp.Path).Keys);
        // A folder that does not exist also reads as empty and raises nothing.
        Assert.Empty(SettingsStore.Peek(temp.Combine("missing")).Keys);
        Assert.Equal("{ \"int\": [1] }", File.ReadAllText(SettingsPath));
        Assert.Empty(Directory.GetFiles(temp.Path, "settings.json.broken-*"));
        captured.AssertNoErrors();
    }

    /// <summary>
    /// The two escaped cases are plain readable characters on disk; the lone surrogate appears when
    /// the JSON escape is resolved. Checking the raw bytes alone would not find them, yet they must
    /// end in the same error as the others.
    /// </summary>
    public static TheoryData<string, byte[]> BadBytes() => new()
    {
        { "invalid UTF-8 in a key", Bytes("{ \"int\": { \"Qu", 0x80, "ality\": 2 } }") },
        { "invalid UTF-8 in a string", Bytes("{ \"string\": { \"Language\": \"e", 0xFF, "n\" } }") },
        { "a cut-off multi-byte letter", Bytes("{ \"string\": { \"Name\": \"Z", 0xC3, "\" } }") },
        { "an encoded surrogate", Bytes("{ \"string\": { \"Name\": \"", 0xED, 0xA0, 0x80, "\" } }") },
        { "an escaped lone surrogate in a string", Bytes("{ \"string\": { \"Name\": \"\\ud800\" } }") },
        { "an escaped lone surrogate in a key", Bytes("{ \"int\": { \"\\udc00x\": 1 } }") },
        { "invalid UTF-8 in a section name", Bytes("{ \"in", 0xFE, "t\": { } }") },
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void A_file_that_is_not_text_is_moved_aside_byte_for_byte(string why, byte[] contents)
    {
        // Written as bytes, because going through a string would replace the invalid sequences
        // before they reached the disk.
        File.WriteAllBytes(SettingsPath, contents);

        var store = new SettingsStore(temp.Path, log);

        Assert.True(store.Keys.Count == 0, why);
        string aside = Assert.Single(Directory.GetFiles(temp.Path, "settings.json.broken-*"));
        Assert.Equal(contents, File.ReadAllBytes(aside));
        captured.AssertErrorLogged("not valid UTF-8");
        store.SetInt("Quality", 3);
        Assert.True(store.Save());
    }

    /// <summary>
    /// Every single-byte damage to a real file either still loads or is moved aside; none throws
    /// out of the store, and the damaged bytes are never lost.
    /// </summary>
    [Fact]
    public void Any_one_damaged_byte_loads_or_is_moved_aside_never_throws()
    {
        var original = new SettingsStore(temp.Path, log);
        original.SetInt("Quality", 2);
        original.SetFloat("MusicVolume", 0.5f);
        // The é takes two bytes in UTF-8, so the loop also damages each half of a multi-byte
        // letter.
        original.SetString("Nickname", "Zé");
        Assert.True(original.Save());
        byte[] good = File.ReadAllBytes(SettingsPath);
        byte[] replacements = [0x00, 0x22, 0x5C, 0x7B, 0x80, 0xC3, 0xED, 0xFF];

        int movedAside = 0;
        for (int at = 0; at < good.Length; at++)
        {
            foreach (byte replacement in replacements)
            {
                byte[] damaged = (byte[])good.Clone();
                damaged[at] = replacement;
                File.WriteAllBytes(SettingsPath, damaged);
                // Clears what earlier rounds moved aside, so that the Single below finds the file
                // of this round alone.
                foreach (string old in Directory.GetFiles(temp.Path, "settings.json.broken-*"))
                {
                    File.Delete(old);
                }

                _ = new SettingsStore(temp.Path, log);

                // If the file is still in place, the store accepted it, which also happens when
                // the replacement equals the byte already there. If it is gone, the damaged bytes
                // must be found unchanged in the file moved aside.
                if (!File.Exists(SettingsPath))
                {
                    movedAside++;
                    string aside = Assert.Single(Directory.GetFiles(temp.Path, "settings.json.broken-*"));
                    Assert.Equal(damaged, File.ReadAllBytes(aside));
                }
            }
        }

        // Makes sure the check inside the loop ran at least once; without it the test would pass
        // even if no damage were ever noticed.
        Assert.True(movedAside > 0);
    }

    /// <summary>
    /// Joins text and single bytes into one array: "e", 0xFF, "n" gives 0x65, 0xFF, 0x6E. Numbers
    /// arrive as boxed ints, and Convert.ToByte throws for one that is outside 0 to 255.
    /// </summary>
    private static byte[] Bytes(params object[] parts) => parts
        .SelectMany(p => p is string text ? System.Text.Encoding.UTF8.GetBytes(text) : [Convert.ToByte(p, System.Globalization.CultureInfo.InvariantCulture)])
        .ToArray();

    [Fact]
    public void Two_broken_files_in_the_same_moment_do_not_overwrite_each_other()
    {
        // Neither text is JSON, so each store moves its file aside. The two follow each other so
        // closely that their time stamps may be equal, and the names must differ all the same.
        File.WriteAllText(SettingsPath, "first");
        _ = new SettingsStore(temp.Path, log);
        File.WriteAllText(SettingsPath, "second");
        _ = new SettingsStore(temp.Path, log);

        // Sorted because the order of GetFiles is not guaranteed.
        var contents = Directory.GetFiles(temp.Path, "settings.json.broken-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first", "second"], contents);
    }

    [Fact]
    public void A_missing_file_or_folder_is_just_defaults_and_nothing_is_written()
    {
        var store = new SettingsStore(temp.Combine("not", "yet"), log);

        Assert.Empty(store.Keys);
        // No entry at any level: a first start is a normal case and not worth a warning.
        Assert.Empty(captured.Entries);
        Assert.Empty(Directory.GetFileSystemEntries(temp.Path));
    }

    [Fact]
    public void Unknown_sections_and_comments_are_tolerated()
    {
        File.WriteAllText(SettingsPath, """
            {
              // tuned by hand
              "int": { "Quality": 1, },
              "bool": { "FromTheFuture": true },
              "float": { "Volume": "-Infinity", "Gain": 2 }
            }
            """);

        var store = new SettingsStore(temp.Path, log);

        Assert.Equal(1, store.GetInt("Quality"));
        Assert.Equal(float.NegativeInfinity, store.GetFloat("Volume"));
        // The section decides the kind, so a 2 without a fraction under float is read as a float.
        Assert.Equal(2f, store.GetFloat("Gain"));
        // Quality, Volume and Gain; the key in the unknown bool section is not counted.
        Assert.Equal(3, store.Keys.Count);
        captured.AssertNoErrors();
    }

    [Fact]
    public void A_failing_save_logs_once_keeps_values_and_succeeds_once_the_disk_allows()
    {
        string configDir = temp.Combine("config");
        // A file at the folder's path makes saving fail, because the folder cannot be created.
        // Loading treats it like missing settings and logs no error, as the single error counted
        // below shows.
        File.WriteAllText(configDir, "a file where the folder should be");
        var store = new SettingsStore(configDir, log);
        store.SetString("Language", "en");

        // Each flush tries again and reports false, but five failures in a row give one log entry,
        // so a game that flushes every frame does not flood its log.
        for (int frame = 0; frame < 5; frame++)
        {
            Assert.False(store.FlushIfDirty());
        }

        Assert.Single(captured.At(LogLevel.Error));
        captured.AssertErrorLogged("Could not save settings to");
        Assert.True(store.IsDirty);
        Assert.Equal("en", store.GetString("Language"));

        // With the obstacle gone, the same store saves the value it kept, without it being set
        // again, and the recovery is logged as Info.
        File.Delete(configDir);
        Assert.True(store.FlushIfDirty());
        Assert.False(store.IsDirty);
        Assert.Equal("en", new SettingsStore(configDir, log).GetString("Language"));
        captured.AssertLogged(LogLevel.Info, "saved");
        Assert.Single(captured.At(LogLevel.Error));
        Assert.DoesNotContain(temp.AllFiles(), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void Changing_an_int_to_another_or_deleting_keys_is_a_change_that_is_saved()
    {
        var store = new SettingsStore(temp.Path, log);
        store.SetInt("Quality", 1);
        store.SetInt("Shadows", 1);
        store.SetInt("Fps", 60);
        Assert.True(store.Save());

        // Save has cleared the dirty flag, so setting the same number again must leave it clear;
        // the change to 2 then sets it.
        store.SetInt("Quality", 1);
        Assert.False(store.IsDirty);
        store.SetInt("Quality", 2);
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        Assert.Equal(2, new SettingsStore(temp.Path, log).GetInt("Quality"));

        // Removing a key that exists counts as a change, unlike deleting one that was never there.
        store.DeleteKey("Shadows");
        Assert.True(store.IsDirty);
        Assert.True(store.FlushIfDirty());
        Assert.False(new SettingsStore(temp.Path, log).HasKey("Shadows"));

        store.DeleteAll();
        Assert.True(store.IsDirty);
        Assert.True(store.FlushIfDirty());
        Assert.Empty(new SettingsStore(temp.Path, log).Keys);
    }
}
