using System.Diagnostics;
using System.Globalization;
using Kobalen.Client.Common;
using Debug = Kobalen.Engine.Debug;

namespace Kobalen.Client.App;

/// <summary>
/// Measures code run a number of times: wall-clock and thread CPU time and the garbage collections of each
/// generation it caused, written to the log. Raises the process and thread priority when first used.
/// </summary>
public static class CodeTimer
{
    public delegate void ActionDelegate();

    public interface IAction
    {
        void Action();
    }

    private static readonly List<Stopwatch> s_runningStopwatches = new();

    static CodeTimer()
    {
        try
        {
            Process.GetCurrentProcess().PriorityClass = ProcessPriorityClass.High;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            // Ordinary users may not raise their priority on the desktop; the measurement goes on without it.
            Debug.Log("CodeTimer: the process priority stays as it is: " + e.Message);
        }
        try
        {
            Thread.CurrentThread.Priority = ThreadPriority.Highest;
        }
        catch (Exception e) when (e is PlatformNotSupportedException or ThreadStateException)
        {
            Debug.Log("CodeTimer: the thread priority stays as it is: " + e.Message);
        }
    }

    public static void Time(string name, int iterations, ActionDelegate action)
    {
        if (string.IsNullOrEmpty(name) || action is null) return;
        Measure(name, iterations, () => action());
    }

    public static void Time(string name, int iterations, IAction action)
    {
        if (string.IsNullOrEmpty(name) || action is null) return;
        Measure(name, iterations, action.Action);
    }

    /// <summary>Starts a stopwatch; the result identifies it for <see cref="StopTime"/>.</summary>
    public static int StartTime(string name)
    {
        var watch = Stopwatch.StartNew();
        s_runningStopwatches.Add(watch);
        return watch.GetHashCode();
    }

    /// <summary>Stops and forgets the stopwatch of that id; an unknown id changes nothing.</summary>
    public static void StopTime(int id, string name)
    {
        var index = s_runningStopwatches.FindIndex(w => w.GetHashCode() == id);
        if (index < 0) return;
        s_runningStopwatches[index].Stop();
        s_runningStopwatches.RemoveAt(index);
    }

    /// <summary>The current thread's CPU time (kernel and user) in units of 100 nanoseconds.</summary>
    public static Func<long> ThreadCpuTime { get => App.ClientHost.Current.Get<Func<long>>("CodeTimer.ThreadCpuTime"); set => App.ClientHost.Current.Replace("CodeTimer.ThreadCpuTime", value); }

    private static void Measure(string name, int iterations, Action action)
    {
        DebugLog.LogFormat("{0}", name);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
        var generations = GC.MaxGeneration + 1;
        var counts = new int[generations];
        for (int g = 0; g < generations; g++) counts[g] = GC.CollectionCount(g);

        var watch = Stopwatch.StartNew();
        var cpuStart = ThreadCpuTime();
        for (int i = 0; i < iterations; i++) action();
        var cpu = ThreadCpuTime() - cpuStart;
        watch.Stop();

        var elapsed = watch.ElapsedMilliseconds;
        var nanoseconds = cpu * 100;
        DebugLog.LogFormat("\tTime Elapsed:\t\t" + N(elapsed) + "ms");
        DebugLog.LogFormat("\tTime Elapsed (one time):" + N(iterations == 0 ? 0 : elapsed / iterations) + "ms");
        DebugLog.LogFormat("\tCPU time:\t\t" + N(nanoseconds) + "ns");
        DebugLog.LogFormat("\tCPU time (one time):\t" + N(iterations == 0 ? 0 : nanoseconds / iterations) + "ns");
        for (int g = 0; g < generations; g++)
            DebugLog.LogFormat("\tGen " + g + ": \t\t\t" + (GC.CollectionCount(g) - counts[g]));
    }

    private static string N(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>On Linux the thread's CPU clock (utime + stime of /proc/thread-self/stat); elsewhere the process's.</summary>
    public static long ReadThreadCpuTime()
    {
        const string stat = "/proc/thread-self/stat";
        if (File.Exists(stat))
        {
            var text = File.ReadAllText(stat);
            var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
            // Fields after the name: state is index 0, so utime (14th) and stime (15th) are 11 and 12; ticks of 1/100 s.
            var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            return ticks * 100_000;
        }
        return Process.GetCurrentProcess().TotalProcessorTime.Ticks;
    }
}
