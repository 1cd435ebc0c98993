using System.Numerics;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.UI;

public class DisplayQueueTests : UITest
{
    private readonly List<string> _events = new();

    private static GameObject Template(string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.SetActive(false);
        return go;
    }

    /// <summary>Steps frames of 0.1 s until <paramref name="seconds"/> of game time have passed.</summary>
    private void Run(double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds / 0.1); i++) Loop.Step();
    }

    private UIDisplayOneByOne OneByOne(float interval, float recycle = -1f)
    {
        var go = new GameObject("queue", typeof(RectTransform));
        go.SetActive(false);
        var queue = go.AddComponent<UIDisplayOneByOne>();
        queue.ItemTemplate = Template("item");
        queue.MiniInterval = interval;
        queue.AutoRecycleTime = recycle;
        int shown = 0;
        queue.OnShowItem = a =>
        {
            var item = (GameObject)a[0]!;
            item.name = "item" + ++shown;
            _events.Add($"{Time.time:0.0} show {item.name}");
        };
        go.SetActive(true);
        Run(2.0);
        return queue;
    }

    [Fact]
    public void A_burst_shows_one_item_per_interval_each_replacing_the_last()
    {
        var queue = OneByOne(1f);
        float start = Time.time;
        queue.ShowOne();
        queue.ShowOne();
        queue.ShowOne();
        Run(2.5);
        Assert.Equal(3, _events.Count);
        var times = _events.Select(e => float.Parse(e.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) - start).ToArray();
        Assert.Equal(0f, times[0], 1);
        Assert.InRange(times[1], 0.95f, 1.15f);
        Assert.InRange(times[2], 1.95f, 2.15f);
        Assert.Equal("item3", queue.Current!.name);
        Assert.Single(queue.GetComponentsInChildren<RectTransform>(), t => t.name.StartsWith("item", StringComparison.Ordinal));
    }

    [Fact]
    public void An_item_recycles_itself_and_recycling_stops_its_timer()
    {
        var queue = OneByOne(0.5f, recycle: 2f);
        queue.ShowOne();
        var first = queue.Current!;
        Run(2.2);
        Assert.Null(queue.Current);
        Assert.False(first.activeSelf);

        // An item recycled by hand and shown again later must not be cut short by the timer of its earlier show.
        Run(0.6);
        queue.ShowOne();
        var a = queue.Current!;
        queue.Recycle(a);
        Run(0.6);
        queue.ShowOne();
        queue.Recycle(queue.Current);
        Run(0.6);
        queue.ShowOne();
        Assert.Same(a, queue.Current);
        Run(1.0);
        Assert.Same(a, queue.Current);
        Assert.True(a.activeSelf);
        Assert.DoesNotContain(Log.Errors, e => e.StartsWith("Object has UnSpawn!", StringComparison.Ordinal));
    }

    [Fact]
    public void Replace_queue_shows_up_to_its_count_and_replaces_the_oldest_after_the_minimum()
    {
        var go = new GameObject("replace", typeof(RectTransform));
        var queue = go.AddComponent<UIReplaceDisplayItem>();
        queue.ItemTemplate = Template("item");
        queue.MaxCount = 2;
        queue.MinSeconds = 1f;
        queue.RemainSeconds = 5f;
        int made = 0;
        queue.OnShowNext = a =>
        {
            var item = (GameObject)a[0]!;
            if (!item.name.StartsWith("n", StringComparison.Ordinal)) item.name = "n" + ++made;
            _events.Add("show " + item.name);
        };
        queue.OnHide = a => _events.Add("hide " + ((GameObject)a[0]!).name);
        Loop.Step();
        queue.AddOne();
        queue.AddOne();
        queue.AddOne();
        Assert.Equal(["show n1", "show n2"], _events);
        Run(1.1);
        Assert.Equal(["show n1", "show n2", "hide n1", "show n1"], _events);
        Assert.Equal(0, queue.Pending);

        queue.ForceHide(Template("stranger"));
        Assert.Equal(4, _events.Count);
        Run(5.0);
        Assert.Contains("hide n2", _events);
    }

    [Fact]
    public void Two_lines_added_within_a_second_both_move_out()
    {
        var content = new GameObject("content", typeof(RectTransform));
        var line = new GameObject("line", typeof(RectTransform));
        line.AddComponent<Text>();
        line.transform.position = new Vector3(0f, 0f, 0f);
        var born = new GameObject("born");
        born.transform.position = new Vector3(0f, -100f, 0f);
        var gone = new GameObject("gone");
        gone.transform.position = new Vector3(0f, 100f, 0f);
        var scroll = content.AddComponent<UIAutoScrollText>();
        scroll.chatText = line;
        scroll.content = content;
        scroll.bornPoint = born;
        scroll.gonePoint = gone;
        Loop.Step();
        scroll.AddText("one");
        Run(0.5);
        scroll.AddText("two");
        scroll.AddText("three");
        Run(1.5);
        var texts = content.GetComponentsInChildren<Text>().Select(t => t.text).ToArray();
        Assert.Equal(["three"], texts);
        Assert.Equal("three", scroll.m_CurrentLine!.GetComponent<Text>()!.text);
        Assert.Equal(Vector3.Zero, scroll.m_CurrentLine.transform.position);
    }

    [Fact]
    public void The_scrolling_lines_cycle_through_the_texts_every_three_seconds()
    {
        var content = new GameObject("content", typeof(RectTransform));
        var line = new GameObject("line", typeof(RectTransform));
        line.AddComponent<Text>();
        var point = new GameObject("p");
        var scroll = content.AddComponent<UIAutoScrollText>();
        scroll.chatText = line;
        scroll.content = content;
        scroll.bornPoint = point;
        scroll.gonePoint = point;
        scroll.tempText = ["a", "b"];
        var seen = new List<string>();
        for (int i = 0; i < 110; i++)
        {
            Loop.Step();
            if (scroll.m_CurrentLine is { } current && (seen.Count == 0 || seen[^1] != current.GetComponent<Text>()!.text))
                seen.Add(current.GetComponent<Text>()!.text);
        }
        Assert.Equal(["a", "b", "a"], seen);
    }
}
