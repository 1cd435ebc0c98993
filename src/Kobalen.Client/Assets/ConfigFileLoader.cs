namespace Kobalen.Client.Assets;

/// <summary>Forwards configuration reads to the bundle module, guarding against the module not existing yet.</summary>
public sealed class ConfigFileLoader
{
    public byte[]? LoadBytesFromConfigFile(string name, string extension) => AssetBundleModule.GetInst()?.LoadConfigBytes(name, extension);

    /// <summary>The text (null when the asset is missing), or "" before the module exists.</summary>
    public string? LoadStringFromConfigFile(string name, string extension) =>
        AssetBundleModule.GetInst() is { } module ? module.LoadConfigString(name, extension) : string.Empty;

    public byte[]? LoadConfigFile(string name, string extension) => AssetBundleModule.GetInst()?.LoadConfig(name, extension);

    /// <summary>The text; a set function is called once with it when it is not empty.</summary>
    public string? LoadConfigWithFunc(string name, Action<string>? function, string extension)
    {
        var text = LoadStringFromConfigFile(name, extension);
        if (function != null && !string.IsNullOrEmpty(text)) function(text);
        return text;
    }

    public void RefreshConfigPath()
    {
    }
}
