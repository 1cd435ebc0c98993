/*
 * Tests the client's small helpers: time and date texts, file reading, string building, chat files
 * and stored values. The time, text and JSON tests are plain input and output checks. The tests
 * that touch files or stored preferences work in an AppFolders of their own, and belong to the
 * global state collection because those folders are shared settings. Where a helper reports bad
 * input in the log, a LogCapture taken before the call lets the test check both the result and the
 * message.
 */
using System.Collections;
using System.Text;
using Kobalen.Client.Common;

namespace Kobalen.Client.Tests.Common;

public class UtilityHelpTests
{
    /// <summary>
    /// 90061 is one day, one hour, one minute and one second. Days are not padded, and the hours
    /// are left out when they are zero, so 86461 gives 1:01:01 for a day, a minute and a second.
    /// Minutes are always shown, as in 00:05.
    /// </summary>
    [Theory]
    [InlineData(3725, false, "01:02:05")]
    [InlineData(3725, true, "01h02m05s")]
    [InlineData(65, false, "01:05")]
    [InlineData(90061, false, "1:01:01:01")]
    [InlineData(90061, true, "1d01h01m01s")]
    [InlineData(86461, false, "1:01:01")]
    [InlineData(86461, true, "1d01m01s")]
    [InlineData(5, false, "00:05")]
    public void Colon_time(int seconds, bool letters, string expected) =>
        Assert.Equal(expected, UtilityHelp.GetDetailTimeSringWithDHMS_colon(seconds, letters));

    /// <summary>
    /// Each unit that is zero is left out, so 3600 is just 1h and 0 seconds give empty text.
    /// </summary>
    [Theory]
    [InlineData(3725, "1h2m5s")]
    [InlineData(3600, "1h")]
    [InlineData(90061, "1d1h1m1s")]
    [InlineData(0, "")]
    public void Unit_time(int seconds, string expected) => Assert.Equal(expected, UtilityHelp.GetDetailTimeSringWithChineseDHMS(seconds));

    /// <summary>
    /// The two largest units are kept and the rest is cut off, not rounded: 90061 loses its minute
    /// and second. A zero second unit is dropped after days but kept after hours, as in 1d against
    /// 1h0m. Zero seconds give a bare 0.
    /// </summary>
    [Theory]
    [InlineData(90061, true, "1d1h")]
    [InlineData(86400, true, "1d")]
    [InlineData(3725, true, "1h2m")]
    [InlineData(3725, false, "12m")]
    [InlineData(3600, true, "1h0m")]
    [InlineData(125, true, "2m5s")]
    [InlineData(125, false, "2m5")]
    [InlineData(30, true, "30s")]
    [InlineData(0, true, "0")]
    public void Two_unit_time(int seconds, bool letters, string expected) =>
        Assert.Equal(expected, UtilityHelp.GetDetailTimeSringWithHMS(seconds, letters));

    /// <summary>
    /// The number is multiplied by its unit, in either letter case: 15M is 15 * 60 = 900. Without a
    /// unit the number already is seconds, and text without a number gives 0.
    /// </summary>
    [Theory]
    [InlineData("2d", 172800)]
    [InlineData("15M", 900)]
    [InlineData("3h", 10800)]
    [InlineData("45", 45)]
    [InlineData("--", 0)]
    [InlineData("", 0)]
    public void Periods(string text, int seconds) => Assert.Equal(seconds, UtilityHelp.GetPeriodSeconds(text));

    [Fact]
    public void Period_with_an_unknown_unit_is_zero_with_an_error()
    {
        using var log = new LogCapture();
        // There is no unit for seconds, so 10s is an unknown unit and not the same as 10.
        Assert.Equal(0, UtilityHelp.GetPeriodSeconds("10s"));
        Assert.Contains(log.Errors, e => e.StartsWith("GetPeriodSeconds:"));
    }

    /// <summary>
    /// The result is capped at 1, and a total of zero gives 0 instead of dividing. The whole-number
    /// overload must divide as float, or 3 of 4 would be 0.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 0.75f)]
    [InlineData(5, 4, 1f)]
    [InlineData(0, 4, 0f)]
    [InlineData(3, 0, 0f)]
    public void Percent(int value, int total, float expected)
    {
        Assert.Equal(expected, UtilityHelp.GetPercent(value, total));
        Assert.Equal(expected, UtilityHelp.GetPercent((float)value, total));
    }

    [Fact]
    public void Texts_and_colours()
    {
        // The hexadecimal values FF, 8 and 0 are joined as they are.
        Assert.Equal("FF80", UtilityHelp.RGB16Str(255, 8, 0));
        UtilityHelp.GetStringByteLenWithMaxLen("abcdef", 10, out var cut);
        Assert.Equal("abc", cut);
        UtilityHelp.GetStringByteLenWithMaxLen("ab", 10, out var kept);
        Assert.Equal("ab", kept);
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", UtilityHelp.GetMd5Hash("abc"));
        // Channels are divided by 255, and alpha is set to 1.
        Assert.Equal(new System.Numerics.Vector4(1f, 0f, 51 / 255f, 1f), UtilityHelp.RGBColor(255, 0, 51));
    }

    [Fact]
    public void Dates()
    {
        Assert.Equal(new DateTime(2024, 2, 29, 13, 5, 9), UtilityHelp.ConvertDateTime("2024-02-29", "13:05:09"));
        // Only the date of the first argument is used; its 23:59 is replaced by the given time.
        // Single digits are accepted.
        Assert.Equal(new DateTime(2024, 1, 2, 8, 0, 0), UtilityHelp.ConvertDateTime(new DateTime(2024, 1, 2, 23, 59, 0), "8:0:0"));
        using var log = new LogCapture();
        var day = new DateTime(2020, 5, 6);
        // A time needs three parts. With two, the error is logged and the given day comes back
        // unchanged.
        Assert.Equal(day, UtilityHelp.ConvertDateTime(day, "8:00"));
        Assert.Contains("ConvertDateTime : 8:00", log.Errors);
        var before = DateTime.UtcNow;
        // With two texts there is no day to fall back on, so the current UTC time is returned. The
        // test can only bracket it between two clock readings.
        Assert.InRange(UtilityHelp.ConvertDateTime("2024-02", "1:2:3"), before, DateTime.UtcNow);
        Assert.Contains("ConvertDateTime : 2024-02  1:2:3", log.Errors);
        // Three parts that name no real day, as 30 February, throw instead of being logged.
        Assert.ThrowsAny<Exception>(() => UtilityHelp.ConvertDateTime("2023-02-30", "0:0:0"));
        // 86400 seconds are one day after the Unix epoch. The expected value is converted to local
        // time too, so the test holds in every time zone.
        Assert.Equal(new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Utc).ToLocalTime(), UtilityHelp.GetLocalDTBySec(86400));
    }
}

[Collection(GlobalStateCollection.Name)]
public class FileReadTests
{
    [Fact]
    public void Reads_are_confined_to_the_client_folders()
    {
        using var folders = new AppFolders();
        using var log = new LogCapture();
        var inside = Path.Combine(folders.Persistent, "a.txt");
        // The file starts with a byte order mark, which is where the two readers differ:
        // ReadAllBytes strips it and returns 4 bytes, ReadAllBytes2 keeps it and returns 3 + 4 =
        // 7.
        File.WriteAllText(inside, "text", new UTF8Encoding(true));
        Assert.Equal("text"u8.ToArray(), UtilityHelp.ReadAllBytes(inside));
        Assert.Equal(Encoding.UTF8.GetPreamble().Length + 4, UtilityHelp.ReadAllBytes2(inside)!.Length);
        // The path begins inside the folder but climbs out of it, so it must be resolved before it
        // is compared.
        Assert.Null(UtilityHelp.ReadAllBytes(Path.Combine(folders.Persistent, "..", "..", "etc", "passwd")));
        Assert.Null(UtilityHelp.ReadAllBytes2("/etc/hostname"));
        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("Refused a path")));
        Assert.True(UtilityHelp.CheckFileExists(inside));
    }
}

public class TextHelperTests
{
    [Fact]
    public void Joiner_appends_to_itself()
    {
        StringJoiner name = "Lua";
        // The plus operator changes its left operand and returns it, so name itself grows; code
        // that still needs the old text must copy it first.
        var same = name + "/ui" + 5;
        Assert.Same(name, same);
        Assert.Equal("Lua/ui5", (string)name);
        Assert.Equal(7, name.Length);
    }

    [Fact]
    public void Joiner_replaces_in_place_and_lowers_into_a_new_joiner()
    {
        StringJoiner path = "ui/main/panel";
        Assert.Same(path, path.Replace('/', '_'));
        Assert.Equal("ui_main_panel", path.ToString());
        // The search covers one character from index 7, where the second underscore stands. The
        // first, at index 2, is outside and stays.
        Assert.Equal("ui_main-panel", path.Replace("_", "-", 7, 1).ToString());
        StringJoiner upper = "ABC";
        var lower = upper.ToLower();
        Assert.NotSame(upper, lower);
        Assert.Equal("abc", lower.ToString());
        Assert.Equal("ABC", upper.ToString());
    }

    [Fact]
    public void Builder_clear_releases_its_storage()
    {
        var builder = new StringBuilder(new string('x', 1000));
        // Called through its class because the builder's own Clear would win over an extension
        // method with the same signature.
        StringBuilderExtension.Clear(builder);
        Assert.Equal(0, builder.Length);
        // Length alone would not show that the storage was released, so the capacity is checked
        // too.
        Assert.True(builder.Capacity < 1000);
    }

    /// <summary>
    /// Checks characters, not grammar: operators alone and empty text pass, while spaces, brackets
    /// and a capital X don't.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("x*2+3.5^2", true)]
    [InlineData("+-*/%^", true)]
    [InlineData("a b", false)]
    [InlineData("(a)", false)]
    [InlineData("X+1", false)]
    public void Expression_characters(string text, bool expected) => Assert.Equal(expected, ExpressionChecker.IsExpression(text));
}

[Collection(GlobalStateCollection.Name)]
public class ChatHistoryTests
{
    [Fact]
    public void Chat_file_is_created_once_and_read_as_one_line()
    {
        using var folders = new AppFolders();
        var path = FriendChatTools.GetChatFileName("a.txt", "20001", "10001")!;
        // The arguments run from file to subfolder to folder, the reverse of their order in the
        // path.
        Assert.Equal(Path.Combine(folders.Persistent, "chatcache", "10001", "20001", "a.txt"), path);
        Assert.Equal("", File.ReadAllText(path));
        FriendChatTools.WriteChatHistory(path, "first\nsecond\n");
        // Asking again for an existing file leaves its content alone, as the next reading shows.
        // Reading joins the lines without their breaks.
        Assert.Equal(path, FriendChatTools.GetChatFileName("a.txt", "20001", "10001"));
        Assert.Equal("firstsecond", FriendChatTools.ReadChatHistory(path));
        Assert.EndsWith(Path.Combine("10001", "listcache.txt"), FriendChatTools.GetListFileName("10001"));
        Assert.True(File.Exists(FriendChatTools.GetGmFilePath("gm.txt")));
    }

    [Fact]
    public void Deleting_by_name_touches_only_first_level_folders()
    {
        using var folders = new AppFolders();
        FriendChatTools.GetChatFileName("a.txt", "20001", "10001");
        FriendChatTools.GetChatFileName("b.txt", "20002", "10002");
        // Sorted because the order of a directory listing isn't guaranteed.
        Assert.Equal(["10001", "10002"], FriendChatTools.GetAllChatFolder()!.Order());
        // 20001 is a second-level folder, so nothing is deleted.
        FriendChatTools.DeleteFolderByName("20001");
        Assert.True(Directory.Exists(Path.Combine(FriendChatTools.ChatRoot, "10001", "20001")));
        FriendChatTools.DeleteFolderByName("10001");
        Assert.Equal(["10002"], FriendChatTools.GetAllChatFolder()!);
        FriendChatTools.DeleteFolderByName("all");
        Assert.Null(FriendChatTools.GetAllChatFolder());
        // Deleting everything a second time must not throw although the root is already gone.
        FriendChatTools.DeleteFolderByName("all");
    }

    /// <summary>
    /// Folder, subfolder and file must each be one plain name: parent steps, separators, rooted
    /// paths and empty text are refused, with null returned and an error logged.
    /// </summary>
    [Theory]
    [InlineData("..", "x", "a.txt")]
    [InlineData("10001", "../..", "a.txt")]
    [InlineData("10001", "x", "../../../escape.txt")]
    [InlineData("10001", "x", "/etc/passwd")]
    [InlineData("", "x", "a.txt")]
    public void Names_that_are_not_single_components_are_refused(string folder, string subfolder, string file)
    {
        using var folders = new AppFolders();
        using var log = new LogCapture();
        Assert.Null(FriendChatTools.GetChatFileName(file, subfolder, folder));
        Assert.Contains(log.Errors, e => e.StartsWith("Refused a path"));
        Assert.False(File.Exists(Path.Combine(folders.Root, "escape.txt")));
    }

    [Fact]
    public void Reads_and_writes_outside_the_store_are_refused()
    {
        using var folders = new AppFolders();
        using var log = new LogCapture();
        var outside = Path.Combine(folders.Root, "outside.txt");
        FriendChatTools.WriteChatHistory(outside, "x");
        Assert.False(File.Exists(outside));
        // This path starts with the chat root as text but leads out of it, so a comparison of
        // prefixes alone would let it through.
        FriendChatTools.WriteChatHistory(Path.Combine(FriendChatTools.ChatRoot, "..", "outside.txt"), "x");
        Assert.Null(FriendChatTools.ReadChatHistory("/etc/passwd"));
        Assert.Equal(3, log.Errors.Count(e => e.StartsWith("Refused a path")));
        // Comes after the count, so its own refusal isn't among the three.
        FriendChatTools.DeleteFolderByName("../data");
        Assert.True(Directory.Exists(folders.Persistent));
    }
}

[Collection(GlobalStateCollection.Name)]
public class StoredValueTests
{
    [Fact]
    public void Values_are_kept_as_json_text()
    {
        using var folders = new AppFolders();
        Assert.Null(PlayerPrefsX.Get("never"));
        PlayerPrefsX.Set("text", "hi");
        // The stored form is JSON, so plain text is kept with its quotes. Code that reads the raw
        // preference must expect them.
        Assert.Equal("\"hi\"", Kobalen.Engine.PlayerPrefs.GetString("text"));
        Assert.Equal("hi", PlayerPrefsX.Get("text"));
        PlayerPrefsX.Set("list", new[] { 1, 2 });
        // The type isn't stored: an int array comes back as a JArray and a whole number as long.
        Assert.IsType<Newtonsoft.Json.Linq.JArray>(PlayerPrefsX.Get("list"));
        PlayerPrefsX.SaveNowTickByKey("tick");
        Assert.IsType<long>(PlayerPrefsX.Get("tick"));
        Assert.True(PlayerPrefsX.HasKey("tick"));
        PlayerPrefsX.DeleteKey("tick");
        Assert.False(PlayerPrefsX.HasKey("tick"));
    }

    /// <summary>
    /// The calendar day decides, not the time passed: 23:59 to just after midnight is a new day
    /// after about a minute, while 00:00 to 23:59 is not. A clock set back a day gives false.
    /// </summary>
    [Theory]
    [InlineData(23, 59, 1, 0, 0, true)]
    [InlineData(23, 59, 0, 23, 59, false)]
    [InlineData(0, 0, 0, 23, 59, false)]
    [InlineData(0, 0, 2, 0, 0, true)]
    [InlineData(12, 0, -1, 12, 0, false)]
    public void New_day_is_after_the_midnight_that_ends_the_stored_day(int h, int m, int days, int nowH, int nowM, bool expected)
    {
        using var folders = new AppFolders();
        var stored = new DateTime(2024, 6, 1, h, m, 0, DateTimeKind.Local);
        Kobalen.Engine.PlayerPrefs.SetString("mark", stored.Ticks.ToString());
        // The extra tick puts the time strictly after midnight, so the rows don't depend on how
        // midnight itself is counted.
        var now = stored.Date.AddDays(days).AddHours(nowH).AddMinutes(nowM).AddTicks(1);
        Assert.Equal(expected, PlayerPrefsX.ChecIsNewDayByKey("mark", now));
    }

    [Fact]
    public void New_day_of_nothing_is_true_and_of_a_non_number_false()
    {
        using var folders = new AppFolders();
        Assert.True(PlayerPrefsX.ChecIsNewDayByKey("absent"));
        Kobalen.Engine.PlayerPrefs.SetString("junk", "soon");
        // A missing mark counts as a new day, but an unreadable one doesn't.
        Assert.False(PlayerPrefsX.ChecIsNewDayByKey("junk"));
    }

    [Fact]
    public void Bit_array_is_written_highest_bit_first()
    {
        var bits = new BitArray(4) { [0] = true };
        // Index 0 is the rightmost character, as in a written binary number.
        Assert.Equal("""{"flags":"0001"}""", JsonManager.Serialize(new JsonSerializationBitArray(bits)));
        var back = JsonManager.Deserialize<JsonSerializationBitArray>("""{"flags":"0001"}""")!.ToBitArray();
        Assert.True(back[0] && !back[1] && !back[2] && !back[3]);
        // The length comes from the text, and x is read as an unset bit. The leading 1 is index 2.
        var odd = JsonManager.Deserialize<JsonSerializationBitArray>("""{"flags":"10x"}""")!.ToBitArray();
        Assert.Equal(3, odd.Length);
        Assert.True(odd[2] && !odd[1] && !odd[0]);
    }

    [Fact]
    public void Map_wrapper_pairs_up_to_the_shorter_list()
    {
        var json = JsonManager.Serialize(new JsonSerialization<string, int>(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }));
        Assert.Equal("""{"keys":["a","b"],"values":[1,2]}""", json);
        // Three keys meet two values, so c is dropped.
        var map = JsonManager.Deserialize<JsonSerialization<string, int>>("""{"keys":["a","b","c"],"values":[1,2]}""")!.ToDictionary();
        Assert.Equal(2, map.Count);
        Assert.Equal(2, map["b"]);
        // The exception comes from Deserialize itself, before ToDictionary is called, so duplicate
        // keys are found while the map is being read.
        Assert.ThrowsAny<Exception>(() => JsonManager.Deserialize<JsonSerialization<string, int>>("""{"keys":["a","a"],"values":[1,2]}"""));
        Assert.Equal([1, 2], JsonManager.Deserialize<JsonSerialization<int>>("""{"list":[1,2]}""")!.ToList());
    }
}
