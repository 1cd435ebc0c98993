using System.Globalization;
using Kobalen.Client.Common;
using Kobalen.Engine;
using Newtonsoft.Json.Linq;

namespace Kobalen.Client.Assets;

/// <summary>
/// The integer key scripts get for masking buffers, read once from the built-in text resource "encrypt_key"
/// and passed through the build's key transform (<see cref="CipherSettings"/>). Obfuscation, not protection.
/// </summary>
public class EncryptKeyConfig
{
    public const string ResourceName = "encrypt_key";

    private static EncryptKeyConfig? s_instance;
    private static int s_key = -1;
    private Dictionary<int, int>? _kKeyTable;

    public static EncryptKeyConfig Instance => s_instance ??= new EncryptKeyConfig();

    /// <summary>Path of the built-in key resource.</summary>
    public static string ResourcePath => Path.Combine(Application.streamingAssetsPath, ResourceName + ".txt");

    /// <summary>The developer key table in the project folder.</summary>
    public static string KeyTablePath => Application.dataPath + "/AppShell/diff_Config/client/encrypt_key.json";

    /// <summary>The key, read and transformed on the first call; 0 when the resource is missing or not a number.</summary>
    public int GetKey()
    {
        if (s_key != -1) return s_key;
        var path = ResourcePath;
        var text = "";
        if (File.Exists(path)) text = File.ReadAllText(path).Trim();
        else Debug.LogError("Can't find encrypt_key.txt, pleasse check it!");
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var raw))
        {
            Debug.LogError(string.Format("Can't parse {0} to int type. Error message :{1}", text, "not a decimal 32-bit integer"));
            raw = 0;
        }
        s_key = CipherSettings.Current.TransformKey(raw);
        return s_key;
    }

    /// <summary>Forgets the cached key (the next <see cref="GetKey"/> reads the resource again).</summary>
    public static void ResetKey() => s_key = -1;

    public void Clear()
    {
        _kKeyTable ??= new Dictionary<int, int>();
        _kKeyTable.Clear();
    }

    public IReadOnlyDictionary<int, int> KeyTable => _kKeyTable ??= new Dictionary<int, int>();

    /// <summary>Reads the developer key table and resolves the id to its key (the id itself without an entry).</summary>
    public int RecordEncyptKey(int id)
    {
        ReadKeyTable(KeyTablePath);
        return _kKeyTable!.TryGetValue(id, out var key) ? key : id;
    }

    /// <summary>Fills the key table from a JSON array of {"id", "key"}; a repeated id keeps the first.</summary>
    public void ReadKeyTable(string path)
    {
        Clear();
        try
        {
            if (JsonManager.DeserializeFile<object>(path) is not JArray entries)
            {
                Debug.LogError("Encypt key parse error:base node is not dictionary!");
                return;
            }
            foreach (var entry in entries)
            {
                var id = (int)entry["id"]!;
                if (_kKeyTable!.ContainsKey(id))
                {
                    Debug.LogError(string.Format("Repeating id in Encypt_key.json, which is {0},please chech it.", id));
                    continue;
                }
                _kKeyTable.Add(id, (int)entry["key"]!);
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
