/*
 * Checks how LuaProfiler counts calls, total time and self time, by nesting BeginSample and
 * EndSample around short busy waits. The profiler's names and samples are static, so the
 * constructor and Dispose both clear them: a test starts from nothing and leaves nothing behind.
 * EndSample closes the sample begun last, so the pairs must nest.
 */
namespace Kobalen.Lua.Tests;

/// <summary>The profiling hooks' accounting of nested samples.</summary>
public sealed class ProfilerTests : IDisposable
{
    public ProfilerTests() => LuaProfiler.Clear();

    public void Dispose() => LuaProfiler.Clear();

    private static LuaProfilerSample Sample(string name) => Assert.Single(LuaProfiler.Samples(), s => s.Name == name);

    private static void Spin()
    {
        // Frequency is ticks per second, so a thousandth of it is one millisecond. Spinning gives
        // a sample a lower bound in time that the assertions can rely on.
        var until = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency / 1000;
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until) { }
    }

    [Fact]
    public void A_name_keeps_its_id_and_a_new_name_is_added_to_the_list()
    {
        var a = LuaProfiler.GetID("a");
        var b = LuaProfiler.GetID("b");

        Assert.Equal(a, LuaProfiler.GetID("a"));
        Assert.NotEqual(a, b);
        Assert.Equal(["a", "b"], LuaProfiler.list);
    }

    [Fact]
    public void A_sample_inside_another_counts_in_the_outer_total_but_not_in_its_self_time()
    {
        int outer = LuaProfiler.GetID("outer"), inner = LuaProfiler.GetID("inner");
        LuaProfiler.BeginSample(outer);
        Spin();
        LuaProfiler.BeginSample(inner);
        Spin();
        LuaProfiler.EndSample();
        LuaProfiler.EndSample();

        var o = Sample("outer");
        var i = Sample("inner");
        Assert.Equal(1, o.Calls);
        Assert.True(i.TotalMilliseconds >= 1);
        // With about 1 ms spun at each level, outer has a total of about 2 ms and a self time of
        // about 1 ms.
        Assert.Equal(o.TotalMilliseconds - i.TotalMilliseconds, o.SelfMilliseconds, 6);
        Assert.Equal(i.TotalMilliseconds, i.SelfMilliseconds, 6);
    }

    [Fact]
    public void A_sample_running_inside_itself_counts_its_total_once_and_every_call()
    {
        var id = LuaProfiler.GetID("fib");
        LuaProfiler.BeginSample(id);
        Spin();
        LuaProfiler.BeginSample(id);
        Spin();
        LuaProfiler.EndSample();
        LuaProfiler.EndSample();

        var s = Sample("fib");
        Assert.Equal(2, s.Calls);
        // The inner run lies within the outer one's time, so adding both totals would count about
        // 1 ms twice. No other name runs inside, so total and self time agree.
        Assert.Equal(s.TotalMilliseconds, s.SelfMilliseconds, 6);
    }

    [Fact]
    public void An_end_without_a_running_sample_and_a_sample_still_running_count_nothing()
    {
        LuaProfiler.EndSample();
        LuaProfiler.BeginSample(LuaProfiler.GetID("open"));

        Assert.Empty(LuaProfiler.Samples());
    }

    [Fact]
    public void Clear_forgets_names_and_figures()
    {
        LuaProfiler.BeginSample(LuaProfiler.GetID("a"));
        LuaProfiler.EndSample();

        LuaProfiler.Clear();

        Assert.Empty(LuaProfiler.list);
        Assert.Empty(LuaProfiler.Samples());
        // A new name getting id 0 shows that the numbering starts again.
        Assert.Equal(0, LuaProfiler.GetID("b"));
    }
}
