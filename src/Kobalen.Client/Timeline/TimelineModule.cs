using Kobalen.Client.App;
using Kobalen.Client.Common;

namespace Kobalen.Client.Timeline;

/// <summary>
/// The timeline game module, registered as "TimelineModule": on every second scaled fixed step of the game manager
/// (1/60 s of scaled time each, so 30 ticks a second that follow the time scale) it calls the tick of every
/// registered timeline player. A callback may unregister itself during a pass; its removal waits for the pass's end.
/// </summary>
public sealed class TimelineModule : GameModule
{
    public static float FRAME_TIME = 1f / 30f;
    public static ulong PrevFrame;
    public static ulong INTERVAL = 2;

    private readonly List<Action> _kUpdateList = new(64);
    private readonly List<Action> _kRemoveList = new(8);
    private bool _bUpdating;

    /// <summary>A new module counts from the new game manager's first step.</summary>
    public TimelineModule() => PrevFrame = 0;

    /// <summary>Number of registered callbacks, removals still waiting included.</summary>
    public int Count => _kUpdateList.Count;

    public void RegisterUpdate(Action? callback)
    {
        if (callback is null) return;
        _kUpdateList.Add(callback);
    }

    public void UnRegisterUpdate(Action? callback)
    {
        if (callback is null) return;
        if (_bUpdating) _kRemoveList.Add(callback);
        else _kUpdateList.Remove(callback);
    }

    public override void OnScaledFixedUpdate(ulong frame)
    {
        if (frame - PrevFrame < INTERVAL) return;
        PrevFrame += INTERVAL;
        _bUpdating = true;
        try
        {
            int count = _kUpdateList.Count;
            for (int i = 0; i < count && i < _kUpdateList.Count; i++) _kUpdateList[i]();
        }
        finally
        {
            _bUpdating = false;
            for (int i = _kRemoveList.Count - 1; i >= 0; i--)
            {
                _kUpdateList.Remove(_kRemoveList[i]);
                _kRemoveList.RemoveAt(i);
            }
        }
    }
}
