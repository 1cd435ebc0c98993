using System.Globalization;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Login;

/// <summary>Once-a-day markers in the key-value settings: a key holds the local date it was last set, "yyyy-MM-dd".</summary>
public static class DailyFlag
{
    private const string DateFormat = "yyyy-MM-dd";

    /// <summary>1 January 1970, for the scripts; the markers do not use it.</summary>
    public static DateTime BeginTime { get; set; } = new(1970, 1, 1);

    /// <summary>The device's local clock; tests replace it.</summary>
    public static Func<DateTime> Now { get => App.ClientHost.Current.Get<Func<DateTime>>("DailyFlag.Now"); set => App.ClientHost.Current.Replace("DailyFlag.Now", value); }

    /// <summary>True when the key holds today's local date.</summary>
    public static bool HasFlag(string key)
    {
        if (!PlayerPrefs.HasKey(key)) return false;
        return DateTime.TryParseExact(PlayerPrefs.GetString(key), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            && day == Now().Date;
    }

    /// <summary>Marks the key with today's local date.</summary>
    public static void SetFlag(string key) => PlayerPrefs.SetString(key, Now().ToString(DateFormat, CultureInfo.InvariantCulture));

    /// <summary>Whole seconds from now until the next local midnight.</summary>
    public static ulong ZeroClickRemained
    {
        get
        {
            var now = Now();
            return (ulong)(now.Date.AddDays(1) - now).TotalSeconds;
        }
    }
}
