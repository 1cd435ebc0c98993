/*
 * Checks the preferences store: saving and reloading, recovery from interrupted or damaged files,
 * typed reads and parallel writes. Each test gets its own temporary folder, set in the constructor
 * before the static store is used. Reload stands in for a restart: it drops the values in memory,
 * so what is read afterwards comes from disk. The damage tests write the file by hand and watch
 * the error log while the first read loads it.
 */
namespace Kobalen.Engine.Tests.Platform;

/// <summary>
/// The same collection as the Application tests, since both change the process-wide folders and
/// must not run at the same time.
/// </summary>
[Collection(ApplicationStateCollection.Name)]
public sealed class PlayerPrefsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public PlayerPrefsTests() => Application.ConfigureFolders(persistentDataPath: _folder.Path);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Saved_values_survive_a_restart()
    {
        PlayerPrefs.SetInt("LastServer", 7);
        PlayerPrefs.SetFloat("volume", 0.1f);
        PlayerPrefs.SetFloat("nan", float.NaN);
        // Quotes, a line break and non-ASCII characters have to survive the escaping in the file.
        PlayerPrefs.SetString("account", "玩家一号 \"quoted\"\n");
        PlayerPrefs.Save();

        PlayerPrefs.Reload();

        Assert.Equal(7, PlayerPrefs.GetInt("LastServer"));
        Assert.Equal(0.1f, PlayerPrefs.GetFloat("volume"));
        Assert.True(float.IsNaN(PlayerPrefs.GetFloat("nan")));
        Assert.Equal("玩家一号 \"quoted\"\n", PlayerPrefs.GetString("account"));
        Assert.StartsWith(_folder.Path, PlayerPrefs.FilePath);
    }

    [Fact]
    public void Unsaved_changes_are_lost_on_restart_but_saved_ones_are_not()
    {
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("a", 2);
        // Neither the new value nor the deletion was saved, so the reload brings back the 1 on
        // disk.
        PlayerPrefs.DeleteKey("a");
        PlayerPrefs.SetInt("b", 3);

        PlayerPrefs.Reload();

        Assert.Equal(1, PlayerPrefs.GetInt("a"));
        Assert.False(PlayerPrefs.HasKey("b"));
    }

    [Fact]
    public void An_interrupted_write_keeps_the_previous_state()
    {
        PlayerPrefs.SetString("account", "first");
        PlayerPrefs.Save();
        // A crash during the next save leaves a half-written temporary file beside the store.
        File.WriteAllText(PlayerPrefs.FilePath + ".tmp", "{\"account\": {\"t\":\"s\",\"v\":\"sec");

        PlayerPrefs.Reload();

        Assert.Equal("first", PlayerPrefs.GetString("account"));
        PlayerPrefs.SetString("account", "second");
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        Assert.Equal("second", PlayerPrefs.GetString("account"));
        // The next save must cope with the leftover temporary file and leave none behind.
        Assert.False(File.Exists(PlayerPrefs.FilePath + ".tmp"));
    }

    [Fact]
    public void A_corrupt_store_is_reported_and_starts_empty()
    {
        var logged = new List<string>();
        LogCallback listener = (text, _, type) => { if (type == LogType.Error) logged.Add(text); };
        // No save has created the folder yet, so it is made here before the file is written by
        // hand.
        Directory.CreateDirectory(Path.GetDirectoryName(PlayerPrefs.FilePath)!);
        File.WriteAllText(PlayerPrefs.FilePath, "not json");
        Debug.LogMessageReceived += listener;
        try
        {
            // The store loads on first access, so the file must be written and the listener
            // attached before this call.
            Assert.False(PlayerPrefs.HasKey("x"));
        }
        finally
        {
            Debug.LogMessageReceived -= listener;
        }
        Assert.Contains(logged, l => l.StartsWith("PlayerPrefs: cannot read"));
    }

    /// <summary>
    /// Two sound entries that surround the damaged "b" in most cases. They are constants because
    /// attribute arguments must be.
    /// </summary>
    private const string A = "\"a\": {\"t\": \"i\", \"v\": 1}", C = "\"c\": {\"t\": \"s\", \"v\": \"三\"}";

    /// <summary>
    /// The cases for "b" are: a repeated key, where the last one wins; a value that does not fit
    /// its type; an unknown type; a bare number; a decimal comma; and a file cut off inside a
    /// string. Null and the empty string both mean that "b" must be absent.
    /// </summary>
    [Theory]
    [InlineData("{" + A + ", \"b\": {\"t\": \"s\", \"v\": \"old\"}, \"b\": {\"t\": \"s\", \"v\": \"two\"}, " + C + "}", "two")]
    [InlineData("{" + A + ", \"b\": {\"t\": \"i\", \"v\": \"two\"}, " + C + "}", null)]
    [InlineData("{" + A + ", \"b\": {\"t\": \"x\", \"v\": 2}, " + C + "}", null)]
    [InlineData("{" + A + ", \"b\": 2, " + C + "}", null)]
    [InlineData("{" + A + ", \"b\": {\"t\": \"f\", \"v\": \"2,5\"}, " + C + "}", null)]
    [InlineData("{" + A + ", " + C + ", \"b\": {\"t\": \"s\", \"v\": \"tru", "")]
    public void Every_well_formed_entry_of_a_damaged_store_is_read_and_the_file_kept_before_a_save_replaces_it(string damaged, string? b)
    {
        var logged = new List<string>();
        LogCallback listener = (text, _, type) => { if (type == LogType.Error) logged.Add(text); };
        Directory.CreateDirectory(Path.GetDirectoryName(PlayerPrefs.FilePath)!);
        File.WriteAllText(PlayerPrefs.FilePath, damaged);
        Debug.LogMessageReceived += listener;
        try
        {
            // This first access loads the file, and "a" is readable in every case.
            Assert.Equal(1, PlayerPrefs.GetInt("a"));
        }
        finally
        {
            Debug.LogMessageReceived -= listener;
        }
        Assert.Equal(b ?? "", PlayerPrefs.GetString("b"));
        Assert.Equal(b is { Length: > 0 }, PlayerPrefs.HasKey("b"));
        // The cut-off file, which does not end in a brace, is left out of this check.
        if (damaged.EndsWith('}')) Assert.Equal("三", PlayerPrefs.GetString("c"));
        // One error is logged for the whole file, and it names the path.
        Assert.StartsWith("PlayerPrefs: cannot read " + PlayerPrefs.FilePath, Assert.Single(logged));

        // The next save keeps every entry that was read, and the unreadable file stays beside the store.
        PlayerPrefs.SetInt("new", 9);
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        Assert.Equal(1, PlayerPrefs.GetInt("a"));
        Assert.Equal(9, PlayerPrefs.GetInt("new"));
        if (damaged.EndsWith('}')) Assert.Equal("三", PlayerPrefs.GetString("c"));
        // The backup holds the damaged text unchanged, although the store itself has since been
        // rewritten.
        Assert.Equal(damaged, File.ReadAllText(PlayerPrefs.FilePath + PlayerPrefs.BackupSuffix));
    }

    [Fact]
    public void A_readable_store_leaves_no_backup()
    {
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        Assert.Equal(1, PlayerPrefs.GetInt("a"));
        Assert.False(File.Exists(PlayerPrefs.FilePath + PlayerPrefs.BackupSuffix));
    }

    [Fact]
    public void A_key_read_as_another_type_gives_the_default()
    {
        PlayerPrefs.SetString("k", "12");
        // The text "12" is not converted to a number: a type mismatch counts like a missing key
        // and gives the default.
        Assert.Equal(0, PlayerPrefs.GetInt("k"));
        Assert.Equal(5, PlayerPrefs.GetInt("k", 5));
        // Writing under the same key replaces the type too, so now the string read falls back to
        // its default.
        PlayerPrefs.SetInt("k", 12);
        Assert.Equal("", PlayerPrefs.GetString("k"));
        Assert.Equal(12, PlayerPrefs.GetInt("k"));
    }

    [Fact]
    public void Delete_all_clears_the_store_on_disk()
    {
        PlayerPrefs.SetInt("a", 1);
        // Puts the key on disk first, so the test shows that the second save removes it there.
        PlayerPrefs.Save();
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        Assert.False(PlayerPrefs.HasKey("a"));
    }

    [Fact]
    public void Concurrent_writers_lose_no_key()
    {
        Parallel.For(0, 200, i =>
        {
            PlayerPrefs.SetInt("k" + i, i);
            // Ten of the 200 iterations save while others are still writing, so a save runs
            // against a changing store.
            if (i % 20 == 0) PlayerPrefs.Save();
        });
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        // The default of -1 tells a lost key from a stored value, which matters for "k0", whose
        // value is 0.
        for (var i = 0; i < 200; i++) Assert.Equal(i, PlayerPrefs.GetInt("k" + i, -1));
    }
}
