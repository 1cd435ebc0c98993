using System.Globalization;
using System.Net.NetworkInformation;
using System.Security.Cryptography;
using System.Text;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Client.UI;
using Kobalen.Engine;

namespace Kobalen.Client.App;

/// <summary>
/// Utilities shared by native code and scripts: the call into scripts by name, the client's folders, number and
/// time conversions, hashing and lookups in the object tree. File names given by scripts must lie in the client's
/// folders.
/// </summary>
public sealed class Util
{
    /// <summary>The data folder's name: the application name in lower case.</summary>
    public static readonly string DataFolderName = ClientFolders.DataFolderName;

    // ---- script calls and paths ----

    /// <summary>
    /// Calls the script function module.function; nothing when there is no Lua manager (the launcher's panels
    /// forward their events before the shell has made it), state or function, or the call failed.
    /// </summary>
    public static object?[]? CallMethod(string module, string func, params object?[] args) =>
        AppFacade.Instance is var facade && facade.HasManager("LuaManager") && facade.GetManager<LuaManager>("LuaManager") is { } lua && lua
            ? lua.CallFunction(module + "." + func, args)
            : null;

    /// <summary>The client's writable data folder with a trailing "/" (see <see cref="ClientFolders.DataPath"/>).</summary>
    public static string DataPath => ClientFolders.DataPath;

    /// <summary>The built-in content folder with a trailing "/".</summary>
    public static string AppContentPath() => Application.streamingAssetsPath.Replace('\\', '/').TrimEnd('/') + "/";

    /// <summary>A file URL of the built-in content folder.</summary>
    public static string GetRelativePath() => "file://" + AppContentPath();

    public static bool IsAbsoluteHttpPath(string path) =>
        path.StartsWith("http://", StringComparison.Ordinal) || path.StartsWith("https://", StringComparison.Ordinal);

    /// <summary>The whole file as text.</summary>
    /// <exception cref="IOException">The file is missing or lies outside the client's folders.</exception>
    public static string GetFileText(string path) => File.ReadAllText(Guard(path));

    /// <summary>The part after the last "."; empty when there is none.</summary>
    public static string GetFileExtName(string name)
    {
        int dot = name.LastIndexOf('.');
        return dot < 0 ? string.Empty : name[(dot + 1)..];
    }

    /// <summary>Deletes every file directly in the folder (subfolders stay), when the folder exists.</summary>
    public static void CheckAndDeleteAllFilesInDir(string dir)
    {
        var folder = PathGuard.ResolveWritable(dir) ?? throw new IOException("refused a folder outside the client's data folder: " + dir);
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.GetFiles(folder, "*.*"))
            if (!PathGuard.IsPrivate(file)) File.Delete(file);
    }

    public static string GetVersionCodeOrBuildNumber() => AndroidNativeCode.GetVersionCode().ToString(CultureInfo.InvariantCulture);

    /// <summary>0: the desktop client has no development-editor checks.</summary>
    public static int CheckRuntimeFile() => 0;

    public static bool CheckEnvironment() => true;

    public static bool NetAvailable => NetworkInterface.GetIsNetworkAvailable();

    /// <summary>True when an interface that is up reaches a local-area network (Wi-Fi or cable).</summary>
    public static bool IsWifi => NetworkInterface.GetAllNetworkInterfaces().Any(n =>
        n.OperationalStatus == OperationalStatus.Up
        && n.NetworkInterfaceType is NetworkInterfaceType.Wireless80211 or NetworkInterfaceType.Ethernet or NetworkInterfaceType.GigabitEthernet);

    // ---- numbers, text and time ----

    public static int Int(object o) => (int)Math.Round(Convert.ToDouble(o, CultureInfo.InvariantCulture), MidpointRounding.ToEven);

    public static long Long(object o) => (long)Math.Round(Convert.ToDouble(o, CultureInfo.InvariantCulture), MidpointRounding.ToEven);

    /// <summary>The value as a single-precision number rounded to 2 decimal places, halves to even.</summary>
    public static float Float(object o) =>
        (float)Math.Round((double)Convert.ToSingle(o, CultureInfo.InvariantCulture), 2, MidpointRounding.ToEven);

    public static int Random(int min, int max) => Engine.Random.Range(min, max);

    public static float Random(float min, float max) => Engine.Random.Range(min, max);

    /// <summary>The part after the last "_".</summary>
    public static string Uid(string uid) => uid[(uid.LastIndexOf('_') + 1)..];

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC.</summary>
    public static long GetTime() => WallClock.UnixMilliseconds;

    /// <summary>A compact duration ("01D01H", "02M05S", "07S"); zero or negative gives the standard duration text.</summary>
    public static string ConvertSecondToString(int second, bool useLanguage)
    {
        string? day = "D", hour = "H", minute = "M", sec = "S";
        if (useLanguage)
        {
            var language = LanguageService.Instance;
            day = language.GetFromFile(TextType.INTERFACE, 19);
            hour = language.GetFromFile(TextType.INTERFACE, 18);
            minute = language.GetFromFile(TextType.INTERFACE, 17);
            sec = language.GetFromFile(TextType.INTERFACE, 16);
        }
        var span = TimeSpan.FromSeconds(second);
        const string pair = "{0:00}{1}{2:00}{3}";
        if (span.Days >= 1) return string.Format(CultureInfo.InvariantCulture, pair, span.Days, day, span.Hours, hour);
        if (span.Hours >= 1) return string.Format(CultureInfo.InvariantCulture, pair, span.Hours, hour, span.Minutes, minute);
        if (span.Minutes >= 1) return string.Format(CultureInfo.InvariantCulture, pair, span.Minutes, minute, span.Seconds, sec);
        if (span.Seconds >= 1) return string.Format(CultureInfo.InvariantCulture, "{0:00}{1}", span.Seconds, sec);
        return span.ToString();
    }

    /// <summary>Formats the time of day that lies (seconds mod 86400) after midnight of the calendar's first day.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The seconds are negative.</exception>
    public static string ConvertSecondToFormatString(string format, int seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        return string.Format(CultureInfo.InvariantCulture, format, DateTime.MinValue.AddSeconds(seconds % 86400));
    }

    /// <summary>Compares the first <paramref name="parts"/> dot-separated numbers: 1, 0 or −1.</summary>
    /// <exception cref="FormatException">A compared piece is not a decimal integer.</exception>
    public static int VersionCompare(string a, string b, int parts)
    {
        var left = a.Split('.');
        var right = b.Split('.');
        for (int i = 0; i < parts; i++)
        {
            if (left.Length < i + 1 || right.Length < i + 1) return left.Length.CompareTo(right.Length);
            var x = int.Parse(left[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            var y = int.Parse(right[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            if (x > y) return 1;
            if (x < y) return -1;
        }
        return 0;
    }

    /// <summary>MD5 of the text's UTF-8 bytes, 32 lower-case hexadecimal digits.</summary>
    public static string md5(string source) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(source)));

    /// <summary>MD5 of a file of the client's folders, and its size.</summary>
    public static string md5file(string file, out long size)
    {
        var path = Guard(file);
        size = Update.AssetBundleMD5.GetFileSize(path);
        return Update.MD5Job.GenerateFileMD5Cached(path);
    }

    /// <summary>A copy with every byte XORed with the key's low 8 bits.</summary>
    public static byte[] EncryptBuff(byte[] buff, int key)
    {
        var result = new byte[buff.Length];
        var k = (byte)key;
        for (int i = 0; i < buff.Length; i++) result[i] = (byte)(buff[i] ^ k);
        return result;
    }

    public static int GetEncryptKey() => EncryptKeyConfig.Instance.GetKey();

    // ---- objects of the scene ----

    public static GameObject? Child(GameObject go, string subnode) => Child(go.transform, subnode);

    public static GameObject? Child(Transform go, string subnode) => go.Find(subnode)?.gameObject;

    public static GameObject? Peer(GameObject go, string subnode) => Peer(go.transform, subnode);

    public static GameObject? Peer(Transform go, string subnode) => go.parent!.Find(subnode)?.gameObject;

    /// <summary>Depth-first in child order, each child compared before its own children; the root is not compared.</summary>
    public static Transform? FindInChildren(Transform? root, string name)
    {
        if (root is null) return null;
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (child.name == name) return child;
            if (FindInChildren(child, name) is { } found) return found;
        }
        return null;
    }

    public static GameObject? FindObjectInChildren(Transform? root, string name) => FindInChildren(root, name)?.gameObject;

    /// <summary>Destroys every child, from the last to the first.</summary>
    public static void ClearChild(Transform? go)
    {
        if (go is null) return;
        for (int i = go.childCount - 1; i >= 0; i--) EngineObject.Destroy(go.GetChild(i).gameObject);
    }

    public static void SetLayer(GameObject go, int layer)
    {
        go.layer = layer;
        for (int i = 0; i < go.transform.childCount; i++) SetLayer(go.transform.GetChild(i).gameObject, layer);
    }

    /// <summary>Switches the behaviours of the type on the object and its active descendants on or off.</summary>
    public static void SetAllSubNodeComponentsState(GameObject? go, bool enabled, Type type)
    {
        if (go is null) return;
        foreach (var component in go.GetComponents<Component>())
            if (type.IsInstanceOfType(component) && component is Behaviour behaviour) behaviour.enabled = enabled;
        for (int i = 0; i < go.transform.childCount; i++)
        {
            var child = go.transform.GetChild(i).gameObject;
            if (child.activeSelf) SetAllSubNodeComponentsState(child, enabled, type);
        }
    }

    /// <summary>The object at the "/"-separated path, each missing part created (the first at the top level).</summary>
    public static GameObject GetOrCreateObjByPath(string path)
    {
        var parts = path.Split('/');
        var current = GameObject.Find(parts[0]) ?? new GameObject(parts[0]);
        for (int i = 1; i < parts.Length; i++)
        {
            var next = current.transform.Find(parts[i])?.gameObject;
            if (next is null)
            {
                next = new GameObject(parts[i]);
                next.transform.SetParent(current.transform, false);
            }
            current = next;
        }
        return current;
    }

    public static Component? GetOrAddComponent(GameObject? go, Type type) =>
        go is null ? null : go.GetComponent(type) ?? go.AddComponent(type);

    public static Component? GetOrAddComponent(string path, Type type) => GetOrAddComponent(GetOrCreateObjByPath(path), type);

    /// <summary>The names from the top-level ancestor down to the object, joined with "/".</summary>
    public static string GetGameObjectNodePath(GameObject? go)
    {
        if (go is null) return string.Empty;
        var names = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent) names.Add(t.name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>
    /// Whether a ray from the main camera through the screen point hits an object of that name; false without a
    /// main camera. The engine has no colliders yet, so a ray hits nothing.
    /// </summary>
    public static bool TouchObjectbyName(float x, float y, string name) => false;

    public static Camera? GetUICamera() => ScreenUI.Camera();

    public static bool ReadAssetFromABFile(AssetBundle bundle, string assetName, out string text)
    {
        var asset = bundle.LoadAsset<TextAsset>(assetName);
        text = asset?.text ?? string.Empty;
        return asset is not null;
    }

    public static bool ReadAssetFromABFile(AssetBundle bundle, string assetName, out byte[]? bytes)
    {
        var asset = bundle.LoadAsset<TextAsset>(assetName);
        bytes = asset?.bytes;
        return asset is not null;
    }

    /// <summary>Collects managed garbage, unloads unreferenced assets and collects the Lua state's garbage.</summary>
    public static void ClearMemory()
    {
        GC.Collect();
        Resources.UnloadUnusedAssets();
        if (AppFacade.Instance.GetManager<LuaManager>("LuaManager") is { State: not null } lua && lua) lua.LuaGC();
    }

    private static string Guard(string path) =>
        PathGuard.Resolve(path) ?? throw new IOException("refused a path outside the client's folders: " + path);
}
