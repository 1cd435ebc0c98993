/*
 * Evaluates Lua expressions against a fresh bound state to pin down how numbers turn into
 * enumeration values and how those values compare. The cases rely on Lua's own == inside the
 * expression, so C# sees just a boolean.
 */
namespace Kobalen.Client.Tests.Bindings;

/// <summary>Enumerations of the tree: values, IntToEnum without a check, equality with the named values.</summary>
public class EnumerationTests : IDisposable
{
    private readonly LuaTestState _lua = new();

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// A fraction is cut off, so 2.9 gives the value for 2, and the text 'x' gives IDLE instead of
    /// an error. The Pose cases send a value to a native method and back, and it must still equal
    /// the named one.
    /// </summary>
    [Theory]
    [InlineData("AnimType.IntToEnum(2) == AnimType.BORN")]
    [InlineData("AnimType.IntToEnum(2.9) == AnimType.BORN")]
    [InlineData("AnimType.IntToEnum('x') == AnimType.IDLE")]
    [InlineData("AnimType.IntToEnum(38) == AnimType.NONE")]
    [InlineData("VoiceType.IntToEnum(0) == VoiceType.None")]
    [InlineData("RootType.IntToEnum(26) == RootType.SOCKET_020")]
    [InlineData("RootType.IntToEnum(27) == RootType.NAME_01")]
    [InlineData("TextType.IntToEnum(8) == TextType.KOBALENEGG")]
    [InlineData("TweenKit.EaseType.IntToEnum(22) == TweenKit.EaseType.linear")]
    [InlineData("TweenKit.EaseType.IntToEnum(33) == TweenKit.EaseType.punch")]
    [InlineData("Kobalen.Engine.WrapMode.IntToEnum(2) == Kobalen.Engine.WrapMode.Loop")]
    [InlineData("Gauge.New():Pose(AnimType.SKILL1) == AnimType.SKILL1")]
    [InlineData("Gauge.New():Pose(AnimType.IntToEnum(3)) == AnimType.WALK")]
    public void IntToEnum_gives_the_value_with_that_number(string expression)
    {
        Assert.Equal(true, _lua.Value(expression));
    }

    [Fact]
    public void A_number_no_member_has_equals_none_of_the_values()
    {
        // Value puts return in front of its text, so the loop is wrapped in a function that is
        // called on the spot. It compares the value for 4 with the four named ones; the next
        // assert shows that it is still not nil.
        Assert.Equal(false, _lua.Value(
            "(function() local v = SlideType.IntToEnum(4) for _, n in ipairs({'Left','Right','Up','Down'}) do if v == SlideType[n] then return true end end return false end)()"));
        Assert.Equal(true, _lua.Value("SlideType.IntToEnum(4) ~= nil"));
    }

    [Fact]
    public void Values_are_read_only()
    {
        Assert.Contains("read-only", _lua.Error("AnimType.BORN = 3"));
    }
}
