using Kobalen.Engine;

namespace Kobalen.Client.App;

/// <summary>A timer event of the timer manager: its tick count and its stop and delete marks.</summary>
public sealed class TimerInfo
{
    public long tick;
    public bool stop;
    public bool delete;
    public object? target;
    public string className;

    public TimerInfo(string className, object? target)
    {
        this.className = className;
        this.target = target;
    }
}

/// <summary>
/// Counts ticks of its timer events once every <see cref="AppConst.TimerInterval"/> seconds, from its first frame:
/// running events gain one tick, stopped ones keep theirs, deleted ones are dropped.
/// </summary>
public sealed class TimerManager : Manager
{
    private readonly List<TimerInfo> _objects = new();
    private float _interval;

    public IReadOnlyList<TimerInfo> Events => _objects;

    protected override void Start() => StartTimer(AppConst.TimerInterval);

    /// <summary>(Re)starts the repeating tick with the given interval in seconds.</summary>
    public void StartTimer(float value)
    {
        _interval = value;
        StopAllTasks();
        StartTask(Tick());
    }

    public void AddTimerEvent(TimerInfo info)
    {
        if (!_objects.Contains(info)) _objects.Add(info);
    }

    public void RemoveTimerEvent(TimerInfo info) => info.delete = true;

    public void StopTimerEvent(TimerInfo info) => info.stop = true;

    public void ResumeTimerEvent(TimerInfo info) => info.stop = false;

    private System.Collections.IEnumerator Tick()
    {
        while (true)
        {
            yield return new WaitForSeconds(_interval);
            _objects.RemoveAll(o => o.delete);
            foreach (var o in _objects)
                if (!o.stop) o.tick++;
        }
    }
}
