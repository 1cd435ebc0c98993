namespace Kobalen.Engine.Tests.Platform;

[Collection(ApplicationStateCollection.Name)]
public sealed class PlayerPrefsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public PlayerPrefsTests() => Application.ConfigureFolders(persistentDataPath: _folder.Path);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void SavedValuesSurviveARestart()
    {
        PlayerPrefs.SetInt("LastServer", 7);
        PlayerPrefs.SetFloat("volume", 0.1f);
        PlayerPrefs.SetFloat("nan", float.NaN);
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
    public void UnsavedChangesAreLostOnRestartButSavedOnesAreNot()
    {
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("a", 2);
        PlayerPrefs.DeleteKey("a");
        PlayerPrefs.SetInt("b", 3);

        PlayerPrefs.Reload();

        Assert.Equal(1, PlayerPrefs.GetInt("a"));
        Assert.False(PlayerPrefs.HasKey("b"));
    }

    [Fact]
    public void AnInterruptedWriteKeepsThePreviousState()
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
        Assert.False(File.Exists(PlayerPrefs.FilePath + ".tmp"));
    }

    [Fact]
    public void ACorruptStoreIsReportedAndStartsEmpty()
    {
        var logged = new List<string>();
        LogCallback listener = (text, _, type) => { if (type == LogType.Error) logged.Add(text); };
        Directory.CreateDirectory(Path.GetDirectoryName(PlayerPrefs.FilePath)!);
        File.WriteAllText(PlayerPrefs.FilePath, "not json");
        Debug.LogMessageReceived += listener;
        try
        {
            Assert.False(PlayerPrefs.HasKey("x"));
        }
        finally
        {
            Debug.LogMessageReceived -= listener;
        }
        Assert.Contains(logged, l => l.StartsWith("PlayerPrefs: cannot read"));
    }

    [Fact]
    public void AKeyReadAsAnotherTypeGivesTheDefault()
    {
        PlayerPrefs.SetString("k", "12");
        Assert.Equal(0, PlayerPrefs.GetInt("k"));
        Assert.Equal(5, PlayerPrefs.GetInt("k", 5));
        PlayerPrefs.SetInt("k", 12);
        Assert.Equal("", PlayerPrefs.GetString("k"));
        Assert.Equal(12, PlayerPrefs.GetInt("k"));
    }

    [Fact]
    public void DeleteAllClearsTheStoreOnDisk()
    {
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.Save();
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        Assert.False(PlayerPrefs.HasKey("a"));
    }

    [Fact]
    public void ConcurrentWritersLoseNoKey()
    {
        Parallel.For(0, 200, i =>
        {
            PlayerPrefs.SetInt("k" + i, i);
            if (i % 20 == 0) PlayerPrefs.Save();
        });
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        for (var i = 0; i < 200; i++) Assert.Equal(i, PlayerPrefs.GetInt("k" + i, -1));
    }
}
