using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Kobalen.Engine;

/// <summary>
/// Process-wide facts about the running application: its folders, platform, version and language, plus the
/// quit request that the player loop observes and the safe URL opener.
/// </summary>
/// <remarks>
/// Desktop folders: the persistent data folder is <c>$XDG_DATA_HOME</c> (default <c>~/.local/share</c>); the
/// client's own data folder is a product-named folder inside it. The built-in content folder sits beside the
/// executable. <see cref="ConfigureFolders"/> moves them (tests use temporary folders).
/// </remarks>
public static partial class Application
{
    /// <summary>Name of the built-in content folder inside <see cref="dataPath"/>.</summary>
    public const string BuiltInContentFolderName = "BuiltinContent";

    private static readonly object s_gate = new();
    private static string s_dataPath = TrimEnd(AppContext.BaseDirectory);
    private static string s_builtInContentPath = Path.Combine(s_dataPath, BuiltInContentFolderName);
    private static string? s_persistentDataPath;
    private static string? s_streamingAssetsPath;
    private static string? s_temporaryCachePath;
    private static Action<Uri> s_urlOpener = StartBrowser;
    private static volatile bool s_quitRequested;

    /// <summary>The folder of the installed application (beside the executable), without a trailing "/".</summary>
    public static string dataPath { get { lock (s_gate) return s_dataPath; } }

    /// <summary>The writable per-user data folder, without a trailing "/".</summary>
    public static string persistentDataPath
    {
        get { lock (s_gate) return s_persistentDataPath ??= DefaultXdgFolder("XDG_DATA_HOME", ".local/share"); }
    }

    /// <summary>The built-in content folder (first-run content shipped beside the executable).</summary>
    public static string streamingAssetsPath
    {
        get { lock (s_gate) return s_streamingAssetsPath ?? s_builtInContentPath; }
    }

    /// <summary>A per-user folder for caches that may be deleted at any time.</summary>
    public static string temporaryCachePath
    {
        get
        {
            lock (s_gate)
                return s_temporaryCachePath ??= Path.Combine(DefaultXdgFolder("XDG_CACHE_HOME", ".cache"), productName.ToLowerInvariant());
        }
    }

    /// <summary>
    /// Moves the application's folders; a null argument keeps that folder's current value. Also makes
    /// <see cref="PlayerPrefs"/> read its store from the new place.
    /// </summary>
    public static void ConfigureFolders(string? persistentDataPath = null, string? streamingAssetsPath = null,
        string? temporaryCachePath = null, string? dataPath = null)
    {
        lock (s_gate)
        {
            if (dataPath != null)
            {
                s_dataPath = TrimEnd(Path.GetFullPath(dataPath));
                s_builtInContentPath = Path.Combine(s_dataPath, BuiltInContentFolderName);
            }
            if (persistentDataPath != null) s_persistentDataPath = TrimEnd(Path.GetFullPath(persistentDataPath));
            if (streamingAssetsPath != null) s_streamingAssetsPath = TrimEnd(Path.GetFullPath(streamingAssetsPath));
            if (temporaryCachePath != null) s_temporaryCachePath = TrimEnd(Path.GetFullPath(temporaryCachePath));
        }
        PlayerPrefs.Reload();
    }

    /// <summary>Name of the running platform as the content folders name it: "Linux", "Windows" or "OSX".</summary>
    public static string platformName { get; } =
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";

    /// <summary>The running platform by the engine's numbers: the desktop player of this operating system.</summary>
    public static RuntimePlatform platform { get; } =
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    /// <summary>Product name; the per-user folders are named after it in lower case.</summary>
    public static string productName { get; set; } = "TalPrj";

    /// <summary>The package identifier the application is installed as; the remote package lists name builds by it.</summary>
    public static string identifier { get; set; } = "com.kobalen.client";

    /// <summary>Version of the application, from the entry assembly unless the entry point sets it.</summary>
    public static string version { get; set; } = DefaultVersion();

    /// <summary>The user's interface language.</summary>
    public static SystemLanguage systemLanguage => LanguageOf(CultureInfo.CurrentUICulture);

    /// <summary>Memory available to the process, in megabytes.</summary>
    public static int systemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>Frames per second the loop aims at; -1 lets the backend choose.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>True while the player loop runs.</summary>
    public static bool isPlaying { get; set; }

    /// <summary>True after <see cref="Quit"/>; the player loop ends at the end of the current frame.</summary>
    public static bool isQuitRequested => s_quitRequested;

    /// <summary>Exit code passed to the last <see cref="Quit"/>.</summary>
    public static int quitExitCode { get; private set; }

    /// <summary>Asks the player loop to stop; it runs the quit callbacks and returns.</summary>
    public static void Quit(int exitCode = 0)
    {
        quitExitCode = exitCode;
        s_quitRequested = true;
    }

    /// <summary>Clears a quit request (the loop calls it when it starts).</summary>
    public static void ClearQuitRequest() => s_quitRequested = false;

    /// <summary>
    /// Opens an absolute http or https URL in the system browser, started without a shell. Anything else is
    /// refused with a warning.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (!TryParseWebUrl(url, out var uri))
        {
            Debug.LogWarning("Application.OpenURL refused a URL that is not absolute http(s): " + url);
            return false;
        }
        try
        {
            s_urlOpener(uri);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return false;
        }
    }

    /// <summary>Replaces the browser launcher (tests and embedding hosts); null restores the system browser.</summary>
    public static void SetUrlOpener(Action<Uri>? opener) => s_urlOpener = opener ?? StartBrowser;

    /// <summary>True when the text is an absolute http:// or https:// URL with a host.</summary>
    public static bool TryParseWebUrl(string? text, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    private static void StartBrowser(Uri uri)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        using var process = Process.Start(start);
    }

    private static string DefaultXdgFolder(string variable, string fallbackUnderHome)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return TrimEnd(value);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, fallbackUnderHome);
    }

    private static string DefaultVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational)) return informational.Split('+')[0];
        return assembly?.GetName().Version?.ToString(3) ?? "1.0.0";
    }

    /// <summary>Maps a culture to the language enumeration; the invariant ("C") culture counts as English.</summary>
    public static SystemLanguage LanguageOf(CultureInfo culture)
    {
        var name = culture.Name;
        if (name.Length == 0) return SystemLanguage.English;
        if (culture.TwoLetterISOLanguageName == "zh")
        {
            if (name.Contains("Hant") || name.EndsWith("-TW") || name.EndsWith("-HK") || name.EndsWith("-MO"))
                return SystemLanguage.ChineseTraditional;
            return name == "zh" ? SystemLanguage.Chinese : SystemLanguage.ChineseSimplified;
        }
        var english = culture.TwoLetterISOLanguageName switch
        {
            "sr" or "hr" or "bs" => nameof(SystemLanguage.SerboCroatian),
            "nb" or "nn" or "no" => nameof(SystemLanguage.Norwegian),
            _ => CultureInfo.GetCultureInfo(culture.TwoLetterISOLanguageName).EnglishName,
        };
        return Enum.TryParse<SystemLanguage>(english, out var language) ? language : SystemLanguage.Unknown;
    }

    private static string TrimEnd(string path) =>
        path.Length > 1 ? path.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar) : path;
}
