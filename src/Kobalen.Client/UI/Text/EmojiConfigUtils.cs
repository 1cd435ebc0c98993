using System.Globalization;
using Kobalen.Client.Common;
using Newtonsoft.Json.Linq;

namespace Kobalen.Client.UI;

/// <summary>One emoji: its square cell in the atlas (texture coordinates) and, per occurrence, the token's length.</summary>
public struct EmojiInfo
{
    public float x;
    public float y;
    public float size;
    public int len;
}

/// <summary>The emoji table of "ui/UIEmojiConfig": token (brackets included) to atlas cell, loaded once.</summary>
public static class EmojiConfigUtils
{
    public const string ConfigName = "ui/UIEmojiConfig";

    private static Dictionary<string, EmojiInfo>? s_emojiTable;

    /// <summary>The token table, loaded on first access (and on the first after <see cref="Clear"/>).</summary>
    public static IReadOnlyDictionary<string, EmojiInfo> EmojiIndex
    {
        get
        {
            if (s_emojiTable is not null) return s_emojiTable;
            s_emojiTable = new Dictionary<string, EmojiInfo>(StringComparer.Ordinal);
            Load(s_emojiTable);
            return s_emojiTable;
        }
    }

    /// <summary>Looks a token up without making a string of it (the table is loaded first when it is not).</summary>
    public static bool TryGet(ReadOnlySpan<char> token, out EmojiInfo info)
    {
        _ = EmojiIndex;
        return s_emojiTable!.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(token, out info);
    }

    /// <summary>Drops the table; the next access reads the file again.</summary>
    public static void Clear() => s_emojiTable = null;

    /// <summary>
    /// Reads a JSON array of {"Key", "X", "Y", "Size"} objects. A bad element stops the load with an error there;
    /// the rows before it stay.
    /// </summary>
    private static void Load(Dictionary<string, EmojiInfo> table)
    {
        var bytes = UIHost.Assets.LoadConfigBytes(ConfigName);
        if (bytes is null || bytes.Length == 0) return;
        try
        {
            var rows = JsonManager.Deserialize<JArray>(bytes);
            if (rows is null) return;
            foreach (var element in rows)
            {
                var map = element.ToObject<Dictionary<string, object?>>() ?? throw new InvalidDataException("An emoji row is not an object.");
                var info = new EmojiInfo { x = Number(map, "X"), y = Number(map, "Y"), size = Number(map, "Size") };
                table.Add(Convert.ToString(map["Key"], CultureInfo.InvariantCulture)!, info);
            }
        }
        catch (Exception e) when (e is InvalidDataException or KeyNotFoundException or ArgumentException or FormatException
            or OverflowException or Newtonsoft.Json.JsonException)
        {
            Kobalen.Engine.Debug.LogError("The emoji table " + ConfigName + " stopped loading: " + e.Message);
        }
    }

    private static float Number(Dictionary<string, object?> map, string key) =>
        float.Parse(Convert.ToString(map[key], CultureInfo.InvariantCulture)!, NumberStyles.Float, CultureInfo.InvariantCulture);
}
