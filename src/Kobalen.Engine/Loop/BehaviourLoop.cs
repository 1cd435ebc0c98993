/*
 * Keeps the switched-on behaviours in one list per callback and runs each list as a pass. Register
 * also queues a behaviour that has not started, and the passes skip it until RunPendingStarts has
 * started it. Behaviours may come and go during a pass: removal only leaves a null hole, and each
 * pass compacts its list once its loop is over.
 */
namespace Kobalen.Engine;

/// <summary>The behaviours that are on, by callback, plus those still waiting for Start.</summary>
internal sealed class BehaviourLoop
{
    private const int UpdateSlot = 0, LateUpdateSlot = 1, FixedUpdateSlot = 2, OverlaySlot = 3;

    private readonly CallbackList _update = new(UpdateSlot);
    private readonly CallbackList _lateUpdate = new(LateUpdateSlot);
    private readonly CallbackList _fixedUpdate = new(FixedUpdateSlot);
    private readonly CallbackList _overlay = new(OverlaySlot);
    private List<Behaviour> _pendingStart = new();
    private List<Behaviour> _pendingStartSpare = new();

    public void Register(Behaviour b)
    {
        var callbacks = b.Callbacks;
        if (!b.Started) _pendingStart.Add(b);
        if (callbacks.Update) _update.Add(b);
        if (callbacks.LateUpdate) _lateUpdate.Add(b);
        if (callbacks.FixedUpdate) _fixedUpdate.Add(b);
        if (callbacks.DebugOverlay) _overlay.Add(b);
    }

    public void Unregister(Behaviour b)
    {
        // No check of Callbacks is needed, as Remove ignores a negative slot. The pending list
        // keeps its entry, which RunPendingStarts drops if the behaviour is still off.
        _update.Remove(b);
        _lateUpdate.Remove(b);
        _fixedUpdate.Remove(b);
        _overlay.Remove(b);
    }

    /// <summary>Start for every behaviour that is on and has not started; those switched on meanwhile wait for the next pass.</summary>
    public void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart;
            // Swapping the lists lets a Start register behaviours without changing the batch being
            // walked; the while loop then starts them within this same call.
            _pendingStart = _pendingStartSpare;
            for (int i = 0; i < batch.Count; i++)
            {
                var b = batch[i];
                if (!b.Started && b.IsOn && !b.IsDestroyed) b.RunStart();
            }
            batch.Clear();
            _pendingStartSpare = batch;
        }
    }

    public void RunUpdate()
    {
        // Count is read afresh each step: with three entries, a started behaviour switched on
        // during the pass lands at index 3 and still gets this Update.
        for (int i = 0; i < _update.Count; i++)
        {
            var b = _update[i];
            if (b is null || !b.Started || b.IsDestroyed) continue;
            try { b.Update(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        // Compacting moves later entries down, so doing it inside the loop would make the index
        // skip some.
        _update.Compact();
    }

    public void RunLateUpdate(Behaviour? first)
    {
        // A slot of 0 or more means it is registered for LateUpdate; the loop below passes over it
        // so that it runs once.
        if (first is not null && first.isActiveAndEnabled && first.Started && first.Slots[LateUpdateSlot] >= 0)
        {
            try { first.LateUpdate(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        for (int i = 0; i < _lateUpdate.Count; i++)
        {
            var b = _lateUpdate[i];
            if (b is null || b == first || !b.Started || b.IsDestroyed) continue;
            try { b.LateUpdate(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        _lateUpdate.Compact();
    }

    public void RunFixedUpdate()
    {
        for (int i = 0; i < _fixedUpdate.Count; i++)
        {
            var b = _fixedUpdate[i];
            if (b is null || !b.Started || b.IsDestroyed) continue;
            try { b.FixedUpdate(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        _fixedUpdate.Compact();
    }

    public void RunDebugOverlay(IDebugOverlay overlay)
    {
        for (int i = 0; i < _overlay.Count; i++)
        {
            var b = _overlay[i];
            if (b is null || !b.Started || b.IsDestroyed) continue;
            try { b.OnDebugOverlay(overlay); }
            catch (Exception e) { Debug.LogException(e); }
        }
        _overlay.Compact();
    }

    public void Clear()
    {
        _update.Clear();
        _lateUpdate.Clear();
        _fixedUpdate.Clear();
        _overlay.Clear();
        _pendingStart.Clear();
    }
}
