using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Kobalen.Lua;

/// <summary>What one named sample took while profiling: its calls, the time inside it and the part of that spent
/// in no other sample.</summary>
public readonly record struct LuaProfilerSample(string Name, int Calls, double TotalMilliseconds, double SelfMilliseconds);

/// <summary>
/// Profiling hooks of the binding layer, registered for scripts as the static library "LuaProfiler": named
/// samples (an id per name in <see cref="list"/>) that nest, timed natively between <see cref="BeginSample"/> and
/// <see cref="EndSample"/>. The run time's script profiler module ("Profiler") drives them from a call and return
/// hook. Main thread only.
/// </summary>
public static class LuaProfiler
{
    /// <summary>Sample names, indexed by id.</summary>
    public static List<string> list = new();

    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly List<Totals> s_sums = new();
    private static readonly Stack<Open> s_running = new();

    private struct Totals
    {
        public int Calls;
        public long Total;
        public long Self;
        public int Depth;
    }

    private struct Open
    {
        public int Id;
        public long Start;
        public long Children;
    }

    /// <summary>The id of a sample name, adding the name to <see cref="list"/> when it is new.</summary>
    public static int GetID(string name)
    {
        if (s_ids.TryGetValue(name, out var id) && id < list.Count && list[id] == name) return id;
        id = list.IndexOf(name);
        if (id < 0)
        {
            id = list.Count;
            list.Add(name);
        }
        s_ids[name] = id;
        return id;
    }

    /// <summary>Starts a sample inside the one running now.</summary>
    public static void BeginSample(int id)
    {
        if (id < 0) return;
        while (s_sums.Count <= id) s_sums.Add(default);
        var sum = s_sums[id];
        sum.Depth++;
        s_sums[id] = sum;
        s_running.Push(new Open { Id = id, Start = Stopwatch.GetTimestamp() });
    }

    /// <summary>Ends the innermost running sample; nothing when none runs.</summary>
    public static void EndSample()
    {
        if (!s_running.TryPop(out var open)) return;
        var elapsed = Stopwatch.GetTimestamp() - open.Start;
        var sum = s_sums[open.Id];
        sum.Calls++;
        sum.Self += elapsed - open.Children;
        // A sample running inside itself (recursion) counts its total once, at the outermost end.
        if (--sum.Depth == 0) sum.Total += elapsed;
        s_sums[open.Id] = sum;
        if (s_running.TryPop(out var parent))
        {
            parent.Children += elapsed;
            s_running.Push(parent);
        }
    }

    /// <summary>Forgets every name, id, running sample and figure.</summary>
    public static void Clear()
    {
        list.Clear();
        s_ids.Clear();
        s_sums.Clear();
        s_running.Clear();
    }

    /// <summary>The ended samples, the most self time first.</summary>
    public static IReadOnlyList<LuaProfilerSample> Samples()
    {
        var samples = new List<LuaProfilerSample>();
        for (var id = 0; id < s_sums.Count; id++)
        {
            var sum = s_sums[id];
            if (sum.Calls == 0) continue;
            samples.Add(new LuaProfilerSample(id < list.Count ? list[id] : "#" + id, sum.Calls, Milliseconds(sum.Total), Milliseconds(sum.Self)));
        }
        samples.Sort((a, b) => b.SelfMilliseconds.CompareTo(a.SelfMilliseconds));
        return samples;
    }

    /// <summary>Lines shown in a report, the most self time first.</summary>
    public const int ReportLines = 30;

    /// <summary>Writes where the time went (self and total milliseconds and calls per sample) to the log and returns the text.</summary>
    public static string Report()
    {
        var text = new StringBuilder("Lua profile: self ms, total ms, calls, sample");
        foreach (var s in Samples().Take(ReportLines))
            text.Append('\n').Append(string.Format(CultureInfo.InvariantCulture, "{0,10:F3} {1,10:F3} {2,8} {3}", s.SelfMilliseconds, s.TotalMilliseconds, s.Calls, s.Name));
        var report = text.ToString();
        Kobalen.Engine.Debug.Log(report);
        return report;
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
