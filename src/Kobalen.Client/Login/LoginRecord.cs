using Kobalen.Client.Common;
using Kobalen.Engine;
using Newtonsoft.Json.Linq;

namespace Kobalen.Client.Login;

/// <summary>
/// The servers the player has entered a game on, kept under "LoginRecord" in the key-value settings as a compact
/// JSON array of {"zone":…,"level":…}, in the order first added. A server's record is updated, never duplicated.
/// </summary>
public static class LoginRecord
{
    public const string Key = "LoginRecord";

    /// <summary>One server entered: its id (the login request's zone) and a level.</summary>
    public sealed class Data
    {
        public int zone;
        public int level;
    }

    private static List<Data>? s_records;

    /// <summary>Every record, read from the settings on first use.</summary>
    public static List<Data> GetAll()
    {
        if (s_records is null) Load();
        return s_records!;
    }

    /// <summary>The record of a server, or none.</summary>
    public static Data? Get(int zone) => GetAll().Find(r => r.zone == zone);

    /// <summary>Sets the level of the server's record, or appends the record; then saves the list.</summary>
    public static void Add(Data data)
    {
        if (Get(data.zone) is { } known) known.level = data.level;
        else GetAll().Add(data);
        Save();
    }

    public static void Save() => PlayerPrefsX.Set(Key, GetAll());

    /// <summary>
    /// Replaces the cache by the stored list. A stored value that is not an array of objects with integer "zone"
    /// and "level" stops the reading there (logged); the records read before it are kept.
    /// </summary>
    public static void Load()
    {
        s_records = new List<Data>();
        if (!PlayerPrefs.HasKey(Key)) return;
        try
        {
            var root = JsonManager.Deserialize<JToken>(PlayerPrefs.GetString(Key)) as JArray
                ?? throw new FormatException("the stored login records are not a JSON array");
            foreach (var element in root)
            {
                if (element is not JObject item || item["zone"]?.Type != JTokenType.Integer || item["level"]?.Type != JTokenType.Integer)
                    throw new FormatException("a stored login record is not an object with integer zone and level");
                s_records.Add(new Data { zone = (int)item["zone"]!, level = (int)item["level"]! });
            }
        }
        catch (Exception e)
        {
            Debug.LogError("LoginRecord: " + e.Message);
        }
    }

    /// <summary>Logs every record (a debugging aid).</summary>
    public static void Show()
    {
        foreach (var record in GetAll()) Debug.LogError(string.Format("zone = {0}, level = {1}", record.zone, record.level));
    }

    /// <summary>Forgets the cache; the next use reads the settings again (a fresh process).</summary>
    public static void Reset() => s_records = null;
}
