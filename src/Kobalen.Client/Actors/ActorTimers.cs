namespace Kobalen.Client.Actors;

/// <summary>One-shot waits of an actor, advanced by the actor's own tick, in the order they were added.</summary>
internal sealed class ActorTimers
{
    internal sealed class Entry
    {
        public float Remaining;
        public Action Handler = null!;
        public bool Stopped;
    }

    private readonly List<Entry> _entries = new();

    public int Count => _entries.Count;

    /// <summary>Calls the handler once the advanced time has reached the delay.</summary>
    public Entry Wait(float delay, Action handler)
    {
        var entry = new Entry { Remaining = delay, Handler = handler };
        _entries.Add(entry);
        return entry;
    }

    /// <summary>Advances every running wait; a handler may add or clear waits while it runs.</summary>
    public void OnUpdate(float step)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (entry.Stopped) continue;
            entry.Remaining -= step;
            if (entry.Remaining > 0.00001f) continue;
            entry.Stopped = true;
            entry.Handler();
        }
        _entries.RemoveAll(e => e.Stopped);
    }

    public void Clear(Entry entry)
    {
        entry.Stopped = true;
        _entries.Remove(entry);
    }

    public void Clear()
    {
        foreach (var entry in _entries) entry.Stopped = true;
        _entries.Clear();
    }
}
