using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>Small, unrelated helpers: hashes, colours, second counts as text, dates, periods, file reads, scene-object walks and an HTTP form post.</summary>
public static partial class UtilityHelp
{
    private static readonly DateTime s_epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>MD5 of the UTF-8 bytes as 32 lower-case hexadecimal digits; the text itself when hashing fails.</summary>
    public static string GetMd5Hash(string text)
    {
        try
        {
            return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
        }
        catch (Exception e)
        {
            Debug.Log("GetMd5Hash Error:" + e);
            return text;
        }
    }

    /// <summary>The colour r/255, g/255, b/255 with alpha 1, as (r, g, b, a).</summary>
    public static Vector4 RGBColor(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    /// <summary>The three numbers in upper-case hexadecimal without leading zeros, joined (255, 8, 0 gives FF80).</summary>
    public static string RGB16Str(int r, int g, int b) => string.Format("{0:X}{1:X}{2:X}", r, g, b);

    /// <summary>Cuts the text to maxLen / 3 characters (three bytes reckoned per character).</summary>
    public static void GetStringByteLenWithMaxLen(string text, int maxLen, out string result)
    {
        var keep = maxLen / 3;
        result = text.Length > keep ? text[..keep] : text;
    }

    /// <summary>value / total capped at 1; 0 when either is below 1.</summary>
    public static float GetPercent(int value, int total) =>
        value < 1 || total < 1 ? 0f : Math.Min(1f, (float)value / total);

    /// <summary>value / total capped at 1; 0 when either is not positive.</summary>
    public static float GetPercent(float value, float total) =>
        value <= 0 || total <= 0 ? 0f : Math.Min(1f, value / total);

    public static void Assert(bool condition)
    {
        if (!condition) throw new Exception();
    }

    /// <summary>[d:]([hh:])mm:ss, or with letters [Nd][hhh]mmmsss; days and hours only when present.</summary>
    public static string GetDetailTimeSringWithDHMS_colon(int seconds, bool useLetters)
    {
        var (d, h, m, s) = Split(seconds);
        var text = new StringBuilder();
        if (d > 0) text.Append(d).Append(useLetters ? "d" : ":");
        if (h > 0) text.Append(h.ToString("00")).Append(useLetters ? "h" : ":");
        text.Append(m.ToString("00")).Append(useLetters ? "m" : ":");
        text.Append(s.ToString("00")).Append(useLetters ? "s" : "");
        return text.ToString();
    }

    /// <summary>The non-zero units only, without leading zeros, each with its letter (3725 gives 1h2m5s).</summary>
    public static string GetDetailTimeSringWithChineseDHMS(int seconds)
    {
        var (d, h, m, s) = Split(seconds);
        var text = new StringBuilder();
        if (d > 0) text.Append(d).Append('d');
        if (h > 0) text.Append(h).Append('h');
        if (m > 0) text.Append(m).Append('m');
        if (s > 0) text.Append(s).Append('s');
        return text.ToString();
    }

    /// <summary>The two largest units (90061 gives 1d1h, 3725 gives 1h2m, 125 gives 2m5s).</summary>
    public static string GetDetailTimeSringWithHMS(int seconds, bool useLetters)
    {
        var (d, h, m, s) = Split(seconds);
        var letter = (string l) => useLetters ? l : "";
        if (seconds >= 86400) return d + letter("d") + (h != 0 ? h + letter("h") : "");
        if (seconds >= 3600) return h + letter("h") + m + "m";
        if (seconds >= 60) return m + "m" + s + letter("s");
        if (seconds >= 1) return s + letter("s");
        return "0";
    }

    /// <summary>Year-month-day and hour:minute:second; the current UTC time (logged) when a text has not three parts.</summary>
    public static DateTime ConvertDateTime(string date, string time)
    {
        var d = date.Split('-');
        var t = time.Split(':');
        if (d.Length != 3 || t.Length != 3)
        {
            Debug.LogError("ConvertDateTime : " + date + "  " + time);
            return WallClock.UtcNow;
        }
        return new DateTime(ParseInt(d[0]), ParseInt(d[1]), ParseInt(d[2]), ParseInt(t[0]), ParseInt(t[1]), ParseInt(t[2]));
    }

    /// <summary>The day's date with the time of day from hour:minute:second; the day unchanged (logged) otherwise.</summary>
    public static DateTime ConvertDateTime(DateTime day, string time)
    {
        var t = time.Split(':');
        if (t.Length != 3)
        {
            Debug.LogError("ConvertDateTime : " + time);
            return day;
        }
        return new DateTime(day.Year, day.Month, day.Day, ParseInt(t[0]), ParseInt(t[1]), ParseInt(t[2]));
    }

    /// <summary>1970-01-01 UTC plus the seconds, in local time.</summary>
    public static DateTime GetLocalDTBySec(double seconds) => s_epoch.AddSeconds(seconds).ToLocalTime();

    /// <summary>A number with an optional unit letter d, h or m (either case) in seconds; "--" and bad numbers give 0.</summary>
    public static int GetPeriodSeconds(string text)
    {
        if (text == "--" || text.Length == 0) return 0;
        var scale = char.ToLowerInvariant(text[^1]) switch
        {
            'd' => 86400,
            'h' => 3600,
            'm' => 60,
            _ => 0,
        };
        var number = scale == 0 ? text : text[..^1];
        try
        {
            return ParseInt(number) * (scale == 0 ? 1 : scale);
        }
        catch (FormatException e)
        {
            Debug.LogError("GetPeriodSeconds:" + e.Message);
            return 0;
        }
    }

    public static bool CheckFileExists(string path) => File.Exists(path);

    /// <summary>The file read as text (byte-order mark dropped), as UTF-8 bytes; none when outside the client's folders.</summary>
    public static byte[]? ReadAllBytes(string path)
    {
        var full = PathGuard.Resolve(path);
        return full == null ? null : Encoding.UTF8.GetBytes(File.ReadAllText(full, Encoding.UTF8));
    }

    /// <summary>The file's bytes as they are; none when outside the client's folders.</summary>
    public static byte[]? ReadAllBytes2(string path)
    {
        var full = PathGuard.Resolve(path);
        return full == null ? null : File.ReadAllBytes(full);
    }

    private static int ParseInt(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static (int d, int h, int m, int s) Split(int seconds) =>
        (seconds / 86400, seconds % 86400 / 3600, seconds % 3600 / 60, seconds % 60);
}
