/*
 * Pins the results of the Util helpers, the player's and guild's value stores, and lookups in the
 * object tree. UtilTests work on plain values and create no engine world. ObjectTreeTests create
 * game objects, so each test gets a ClientTestHost and disposes it. GuildTests change the shared
 * Player.Self and Guild.Self, and like the tree tests they join the collection for global state.
 */
using Kobalen.Client.App;
using Kobalen.Client.Login;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.App;

public sealed class UtilTests
{
    /// <summary>
    /// Pieces compare as numbers, so 10 beats 9 and 2 is below 10. The third argument limits how
    /// many pieces count. A version that runs out first is the lower one, even against a 0, while
    /// two that end together are equal.
    /// </summary>
    [Theory]
    [InlineData("1.2.10", "1.2.9", 3, 1)]
    [InlineData("1.2", "1.2.0", 3, -1)]
    [InlineData("1.2", "1.2", 3, 0)]
    [InlineData("1.3.0", "1.2.9", 2, 1)]
    [InlineData("2.0.1", "10.0", 3, -1)]
    public void Versions_compare_piece_by_piece(string a, string b, int parts, int expected) =>
        Assert.Equal(expected, Util.VersionCompare(a, b, parts));

    [Fact]
    public void A_version_piece_that_is_no_number_is_a_format_error() =>
        Assert.Throws<FormatException>(() => Util.VersionCompare("1.x", "1.2", 2));

    /// <summary>
    /// A positive duration shows its largest unit and the next one down, dropping the rest: 90061
    /// is 1 day, 1 hour, 1 minute and 1 second, and prints as 01D01H. Zero and negative values take
    /// the colon form instead.
    /// </summary>
    [Theory]
    [InlineData(90061, "01D01H")]
    [InlineData(3725, "01H02M")]
    [InlineData(125, "02M05S")]
    [InlineData(7, "07S")]
    [InlineData(0, "00:00:00")]
    [InlineData(-5, "-00:00:05")]
    public void Durations_are_compact(int seconds, string expected) => Assert.Equal(expected, Util.ConvertSecondToString(seconds, false));

    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(-2.5, -2)]
    public void Int_rounds_halves_to_even(double value, int expected) => Assert.Equal(expected, Util.Int(value));

    /// <summary>
    /// Both inputs are exact in binary, so they are true ties: 12.5 hundredths go down to 12, 37.5
    /// up to 38.
    /// </summary>
    [Theory]
    [InlineData(0.125, 0.12f)]
    [InlineData(0.375, 0.38f)]
    public void Float_rounds_to_two_places_halves_to_even(double value, float expected) => Assert.Equal(expected, Util.Float(value));

    /// <summary>
    /// Text without an underscore comes back whole, whereas a file name without a dot has an empty
    /// extension.
    /// </summary>
    [Theory]
    [InlineData("role_1001", "1001")]
    [InlineData("plain", "plain")]
    public void Uid_is_the_part_after_the_last_underscore(string text, string expected) => Assert.Equal(expected, Util.Uid(text));

    [Theory]
    [InlineData("a.b.txt", "txt")]
    [InlineData("readme", "")]
    public void The_extension_is_the_part_after_the_last_dot(string name, string expected) => Assert.Equal(expected, Util.GetFileExtName(name));

    [Fact]
    public void EncryptBuff_uses_the_low_eight_bits_and_undoes_itself()
    {
        byte[] data = [0, 1, 0x7F, 0xFF];
        // 0x7715 and 0x15 share the low byte 0x15, so the results must match.
        Assert.Equal(Util.EncryptBuff(data, 0x15), Util.EncryptBuff(data, 0x7715));
        Assert.Equal(data, Util.EncryptBuff(Util.EncryptBuff(data, 0x2A), 0x2A));
    }

    [Fact]
    public void Md5_is_lower_case_hex_of_the_utf8_bytes() =>
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Util.md5("abc"));

    /// <summary>
    /// The scheme is matched by case, so upper-case HTTP does not count.
    /// </summary>
    [Theory]
    [InlineData("http://a", true)]
    [InlineData("https://a", true)]
    [InlineData("HTTP://a", false)]
    [InlineData("ftp://a", false)]
    public void Only_http_and_https_are_absolute(string text, bool expected) => Assert.Equal(expected, Util.IsAbsoluteHttpPath(text));

    [Fact]
    public void Formatted_seconds_are_a_time_of_day_and_negative_ones_are_refused()
    {
        // The full day of 86400 seconds drops out of the time of day; 3723 seconds are 1 hour, 2
        // minutes and 3 seconds.
        Assert.Equal("01:02:03", Util.ConvertSecondToFormatString("{0:HH:mm:ss}", 86400 + 3723));
        Assert.Throws<ArgumentOutOfRangeException>(() => Util.ConvertSecondToFormatString("{0}", -1));
    }

    [Fact]
    public void Framework_root_ends_in_AppShell() => Assert.EndsWith("/AppShell", AppConst.FrameworkRoot);

    [Fact]
    public void Player_variables_are_keyed_by_high_and_low_words()
    {
        // The first argument is the high word: 1 * 4294967296 + 2.
        Assert.Equal(4294967298UL, VarStore.Key(1, 2));
        var player = new Player();
        player.GetVars().SetVar(1, 2, 77);
        // Written through GetVars and read through GetLua, so both must reach the same store. A
        // value never set reads as 0.
        Assert.Equal(77, player.GetLua().GetVar(1, 2));
        Assert.Equal(0, player.GetLua().GetValue(9));
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class ObjectTreeTests : IDisposable
{
    private readonly ClientTestHost _host = new(new HeadlessBackend());

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Paths_are_created_part_by_part_and_read_back()
    {
        var leaf = Util.GetOrCreateObjByPath("Root/Mid/Leaf");
        Assert.Same(leaf, Util.GetOrCreateObjByPath("Root/Mid/Leaf"));
        Assert.Equal("Root/Mid/Leaf", Util.GetGameObjectNodePath(leaf));
        Assert.Equal("", Util.GetGameObjectNodePath(null));
        var root = GameObject.Find("Root")!;
        Assert.Same(leaf, Util.Child(root, "Mid/Leaf"));
        Assert.Same(leaf.transform, Util.FindInChildren(root.transform, "Leaf"));
        // The search covers descendants only; the transform it starts from is not compared.
        Assert.Null(Util.FindInChildren(root.transform, "Root"));
    }

    [Fact]
    public void Depth_first_search_compares_each_child_before_its_children()
    {
        var root = new GameObject("R");
        var a = new GameObject("A");
        a.transform.SetParent(root.transform);
        var deep = new GameObject("X");
        deep.transform.SetParent(a.transform);
        var b = new GameObject("X");
        b.transform.SetParent(root.transform);
        // R has the children A and X, and A has its own X. The search enters A's children before
        // it reaches A's sibling, so the deeper X wins; a level-by-level search would return b.
        Assert.Same(deep.transform, Util.FindInChildren(root.transform, "X"));
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class GuildTests
{
    [Fact]
    public void Leaving_the_guild_empties_its_values_but_keeps_its_name()
    {
        var player = Player.Self.GetLua();
        var guild = Guild.Self;
        guild.name = "Ravens";
        guild.GetValues().SetValue(3, 9);
        player.SetGuildId(42);
        Assert.Same(guild.GetLua(), player.GetMyGuild());
        Assert.Equal(9, guild.GetLua().GetValue(3));
        // Guild id 0 means no guild: the lookup turns null and the stored values read 0 again,
        // while the guild object and its name remain.
        player.SetGuildId(0);
        Assert.Null(player.GetMyGuild());
        Assert.Equal(0, guild.GetLua().GetValue(3));
        Assert.Equal("Ravens", guild.GetLua().Name);
    }
}
