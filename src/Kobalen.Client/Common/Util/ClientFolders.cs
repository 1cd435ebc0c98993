using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>The client's writable data folder, which code of every layer reads and writes in.</summary>
public static class ClientFolders
{
    /// <summary>The application's name, which names its data folder.</summary>
    public const string AppName = "TalPrj";

    /// <summary>The data folder's name: the application name in lower case.</summary>
    public static readonly string DataFolderName = AppName.ToLowerInvariant();

    private static readonly DerivedPath s_dataPath = new(folder => folder.Replace('\\', '/').TrimEnd('/') + "/" + DataFolderName + "/");

    /// <summary>
    /// The client's writable data folder with a trailing "/". On the desktop it is the application's name in lower
    /// case inside the user data folder ($XDG_DATA_HOME, by default ~/.local/share), which a setting can move.
    /// </summary>
    public static string DataPath => s_dataPath.From(Application.persistentDataPath);
}
