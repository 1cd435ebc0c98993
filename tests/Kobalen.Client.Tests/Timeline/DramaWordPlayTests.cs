/*
 * Checks a typewriter text player by stepping a simulated frame loop and reading the shown text
 * after each frame. The abstract base puts the player on a text object and counts its finish
 * callbacks in a Lua state. Two derived classes set the frame time, one shorter than the 0.1 s
 * start delay and one longer.
 */
using Kobalen.Client.Tests.UI;
using Kobalen.Client.Timeline;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Lua;

namespace Kobalen.Client.Tests.Timeline;

/// <summary>The typewriter: characters revealed on game time, the skip to the whole line, and the one report per line.</summary>
public abstract class DramaWordPlayTest : UITest
{
    private readonly LuaState _lua = new();

    protected DramaWordPlayTest(double frameTime) : base(frameTime)
    {
        var obj = new GameObject("Line", typeof(RectTransform));
        Text = obj.AddComponent<TextPic>();
        Player = obj.AddComponent<DramaWordPlay>();
        _lua.DoString("reports = 0");
        // The closure raises a global in the same Lua state, which Reports reads back later.
        Player.onPlayFinishedLua = (LuaFunction)_lua.DoString("return function() reports = reports + 1 end")[0]!;
    }

    protected TextPic Text { get; }

    protected DramaWordPlay Player { get; }

    protected long Reports => Convert.ToInt64(_lua.DoString("return reports")[0]);

    /// <summary>The shown text's length after each of the next frames.</summary>
    protected List<int> Lengths(int frames)
    {
        var lengths = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            Loop.Step();
            lengths.Add(Text.text.Length);
        }
        return lengths;
    }

    public override void Dispose()
    {
        // The player holds a function of the Lua state, so it is destroyed before the state is
        // closed.
        EngineObject.DestroyImmediate(Player.gameObject);
        _lua.Dispose();
        base.Dispose();
    }
}

public sealed class DramaWordPlayFineFrameTests() : DramaWordPlayTest(0.05)
{
    [Fact]
    public void At_twenty_characters_a_second_they_come_a_twentieth_of_a_second_apart_after_the_start_delay()
    {
        Player.PlayDrama("<b>Hi</b> there", 20);
        // 0.1 s of delay (two frames), then one character on each frame.
        Assert.Equal([0, 0, 1, 2, 3, 4, 5, 6], Lengths(8));
        // Markup is revealed like any other text: three characters of the opening tag, two letters
        // and one of the closing tag make six.
        Assert.Equal("<b>Hi<", Text.text);
    }

    [Fact]
    public void A_speed_below_one_reveals_one_character_a_second()
    {
        Player.PlayDrama("abc", 0);
        Assert.Equal(1f, Player.speed);
        var lengths = Lengths(45);
        // Speed 0 is raised to 1, so characters come 20 frames apart: the first at index 2, the
        // second at index 22.
        Assert.Equal(1, lengths[2]);
        Assert.Equal(1, lengths[21]);
        Assert.Equal(2, lengths[22]);
    }

    [Fact]
    public void Skipping_shows_exactly_the_line_and_reports_once_after_the_pause()
    {
        Text.text = "old ";
        Player.PlayDrama("A long line", 20);
        Lengths(4);
        Player.ShowAllText();
        Assert.Equal("A long line", Text.text);
        // The pause before the report ends between the two checks: nine frames are 0.45 s, eleven
        // are 0.55 s.
        Lengths(9);
        Assert.Equal(0, Reports);
        Lengths(2);
        Assert.Equal(1, Reports);
        Assert.Equal("A long line", Text.text);
        Lengths(20);
        Assert.Equal(1, Reports);
    }

    [Fact]
    public void Once_the_line_is_whole_a_skip_does_nothing()
    {
        Text.text = string.Empty;
        Player.PlayDrama("Hey", 20);
        Lengths(6);
        Assert.Equal("Hey", Text.text);
        Player.ShowAllText();
        Lengths(30);
        Assert.Equal(1, Reports);
    }

    [Fact]
    public void A_new_line_during_the_pause_drops_the_earlier_report()
    {
        Text.text = string.Empty;
        Player.PlayDrama("One", 20);
        // The first line is whole after five frames, so its report is still pending when the
        // second line starts.
        Lengths(6);
        Text.text = string.Empty;
        Player.PlayDrama("Two", 20);
        Lengths(30);
        Assert.Equal("Two", Text.text);
        Assert.Equal(1, Reports);
    }

    [Fact]
    public void An_empty_line_is_ignored()
    {
        Text.text = "kept";
        Player.PlayDrama(string.Empty, 20);
        Lengths(20);
        Assert.Equal("kept", Text.text);
        Assert.Equal(0, Reports);
    }
}

public sealed class DramaWordPlayLongFrameTests() : DramaWordPlayTest(0.2)
{
    [Fact]
    public void Long_frames_show_one_character_on_the_first_revealing_frame_and_four_on_each_after()
    {
        Text.text = string.Empty;
        Player.PlayDrama("abcdefghijklmnop", 20);
        // A 0.2 s frame is worth 0.2 * 20 = 4 characters: the first frame goes to the delay, the
        // second shows one, then 1 + 4 = 5, 9 and 13 of the 16.
        Assert.Equal([0, 1, 5, 9, 13], Lengths(5));
    }
}
