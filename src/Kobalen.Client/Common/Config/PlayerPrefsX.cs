using System.Globalization;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>JSON values, time stamps and once-a-day marks kept in the engine's key-value settings.</summary>
public class PlayerPrefsX
{
    /// <summary>Stores the value's JSON text (a text value is stored as a JSON string literal).</summary>
    public static void Set(string key, object? value) => PlayerPrefs.SetString(key, JsonManager.Serialize(value));

    /// <summary>The stored JSON read as an untyped value; none when the key is not stored.</summary>
    public static object? Get(string key) =>
        PlayerPrefs.HasKey(key) ? JsonManager.Deserialize<object>(PlayerPrefs.GetString(key)) : null;

    public static bool HasKey(string key) => PlayerPrefs.HasKey(key);

    public static void DeleteKey(string key) => PlayerPrefs.DeleteKey(key);

    /// <summary>Stores the local time as the decimal count of its 100-nanosecond ticks.</summary>
    public static void SaveNowTickByKey(string key) =>
        PlayerPrefs.SetString(key, WallClock.Now.Ticks.ToString(CultureInfo.InvariantCulture));

    public static bool ChecIsNewDayByKey(string key) => ChecIsNewDayByKey(key, WallClock.Now);

    /// <summary>True when nothing is stored, or now is past the midnight that ends the stored day; false for a non-number.</summary>
    public static bool ChecIsNewDayByKey(string key, DateTime now)
    {
        var text = PlayerPrefs.GetString(key, "");
        if (text.Length == 0) return true;
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)) return false;
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks - TimeSpan.TicksPerDay) return false;
        var nextDay = new DateTime(ticks, DateTimeKind.Local).Date.AddDays(1);
        return nextDay.Ticks < now.Ticks;
    }
}
