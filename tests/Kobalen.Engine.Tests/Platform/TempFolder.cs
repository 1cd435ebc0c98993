namespace Kobalen.Engine.Tests.Platform;

/// <summary>A fresh folder under the system temp folder, deleted on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kobalen-tests", Guid.NewGuid().ToString("N"));

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Tests that move the application's folders or touch the settings store run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ApplicationStateCollection
{
    public const string Name = "Application state";
}
