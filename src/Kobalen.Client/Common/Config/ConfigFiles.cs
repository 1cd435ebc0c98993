namespace Kobalen.Client.Common;

/// <summary>
/// The bytes of the configuration tables by name, as the resource manager reads them from the bundles (the
/// composition gives its readers): the plain tables, the tables with a version variant and those with a language
/// variant. Null when a table is missing.
/// </summary>
public static class ConfigFiles
{
    public static Func<string, byte[]?> Read { get => App.ClientHost.Current.Get<Func<string, byte[]?>>("ConfigFiles.Read"); set => App.ClientHost.Current.Replace("ConfigFiles.Read", value); }

    public static Func<string, byte[]?> ReadMultiVersion { get => App.ClientHost.Current.Get<Func<string, byte[]?>>("ConfigFiles.ReadMultiVersion"); set => App.ClientHost.Current.Replace("ConfigFiles.ReadMultiVersion", value); }

    public static Func<string, byte[]?> ReadMultiLanguage { get => App.ClientHost.Current.Get<Func<string, byte[]?>>("ConfigFiles.ReadMultiLanguage"); set => App.ClientHost.Current.Replace("ConfigFiles.ReadMultiLanguage", value); }
}
