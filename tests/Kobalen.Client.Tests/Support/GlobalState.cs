using Kobalen.Engine;

namespace Kobalen.Client.Tests;

/// <summary>Tests that move the application folders or read process-wide records run alone, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalStateCollection
{
    public const string Name = "Global state";
}

/// <summary>
/// Temporary application folders with a copy of the shipped built-in content. Every application folder, the data
/// folder included (which a test may move itself), is restored on dispose.
/// </summary>
public sealed class AppFolders : IDisposable
{
    private static readonly string s_shippedContent = Path.Combine(AppContext.BaseDirectory, Application.BuiltInContentFolderName);
    private readonly string _oldPersistent = Application.persistentDataPath;
    private readonly string _oldContent = Application.streamingAssetsPath;
    private readonly string _oldCache = Application.temporaryCachePath;
    private readonly string _oldData = Application.dataPath;

    public AppFolders()
    {
        Root = Path.Combine(Path.GetTempPath(), "kobalen-client-tests-" + Guid.NewGuid().ToString("N"));
        UserData = Path.Combine(Root, "data");
        Persistent = Path.Combine(UserData, Kobalen.Client.App.Util.DataFolderName);
        Content = Path.Combine(Root, "content");
        Directory.CreateDirectory(Persistent);
        Directory.CreateDirectory(Content);
        // The whole built-in content, its scene folder (the launcher scene) included.
        foreach (var file in Directory.EnumerateFiles(s_shippedContent, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Content, Path.GetRelativePath(s_shippedContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Application.ConfigureFolders(UserData, Content, Path.Combine(Root, "cache"));
        Kobalen.Client.Common.Client.ResetConfig();
    }

    public string Root { get; }

    /// <summary>The per-user data folder, where other programs keep their folders too.</summary>
    public string UserData { get; }

    /// <summary>The client's own data folder inside <see cref="UserData"/>, where everything the client writes goes.</summary>
    public string Persistent { get; }
    public string Content { get; }

    public void Dispose()
    {
        // No test may leave file logging pointed at the real user folders.
        Kobalen.Client.Common.DebugLog.SetEnableState(false);
        Kobalen.Client.Common.FileLogDebug.SetIsEditorState(false, false);
        Kobalen.Client.Common.FileLogDebug.CloseAll();
        Application.ConfigureFolders(_oldPersistent, _oldContent, _oldCache, _oldData);
        Kobalen.Client.Common.Client.ResetConfig();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// Collects engine log messages while alive: from every thread, or with <paramref name="thisThreadOnly"/> only those
/// written on the creating thread (for tests that run beside others that log).
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly int? _thread;
    private readonly List<(string Text, LogType Type)> _messages = new();

    public LogCapture(bool thisThreadOnly = false)
    {
        _thread = thisThreadOnly ? Environment.CurrentManagedThreadId : null;
        Debug.WriteToConsole = false;
        Debug.LogMessageReceived += OnMessage;
    }

    public IReadOnlyList<(string Text, LogType Type)> Messages
    {
        get { lock (_messages) return _messages.ToList(); }
    }

    public IEnumerable<string> Errors => Messages.Where(m => m.Type is LogType.Error or LogType.Exception).Select(m => m.Text);

    public IEnumerable<string> Texts => Messages.Select(m => m.Text);

    public void Dispose() => Debug.LogMessageReceived -= OnMessage;

    private void OnMessage(string text, string stackTrace, LogType type)
    {
        if (_thread is { } thread && Environment.CurrentManagedThreadId != thread) return;
        lock (_messages) _messages.Add((text, type));
    }
}
