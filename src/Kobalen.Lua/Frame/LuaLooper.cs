using Kobalen.Engine;

namespace Kobalen.Lua;

/// <summary>
/// Drives the script side each frame: <c>UpdateEvent(deltaTime, unscaledDeltaTime)</c> in Update followed by
/// the release of dropped references, <c>LateUpdateEvent()</c> in LateUpdate (after all per-frame work) and
/// <c>FixedUpdateEvent(fixedDeltaTime)</c> on each physics step. Does nothing while it holds no state.
/// Script errors in an event are logged and the frame goes on.
/// </summary>
public sealed class LuaLooper : Behaviour
{
    private LuaTable? _update;
    private LuaTable? _lateUpdate;
    private LuaTable? _fixedUpdate;

    public LuaState? State { get; private set; }

    /// <summary>Takes a started state and looks up its three per-frame event tables; on failure logs and removes itself.</summary>
    public void Attach(LuaState state)
    {
        Release();
        try
        {
            _update = state.GetTable("UpdateEvent") ?? throw new LuaException("UpdateEvent is missing; was the state started?");
            _lateUpdate = state.GetTable("LateUpdateEvent") ?? throw new LuaException("LateUpdateEvent is missing");
            _fixedUpdate = state.GetTable("FixedUpdateEvent") ?? throw new LuaException("FixedUpdateEvent is missing");
            State = state;
        }
        catch (Exception e)
        {
            Release();
            Debug.LogError("LuaLooper start failed: " + e.Message);
            Destroy(this);
        }
    }

    /// <summary>Disposes the event references and forgets the state; the component stays.</summary>
    public void Release()
    {
        _update?.Dispose();
        _lateUpdate?.Dispose();
        _fixedUpdate?.Dispose();
        _update = _lateUpdate = _fixedUpdate = null;
        State = null;
    }

    protected override void Update()
    {
        if (State is not { IsClosed: false } state) return;
        Fire(_update, Time.deltaTime, Time.unscaledDeltaTime, 2);
        state.Collect();
    }

    protected override void LateUpdate()
    {
        if (State is { IsClosed: false }) Fire(_lateUpdate, 0, 0, 0);
    }

    protected override void FixedUpdate()
    {
        if (State is { IsClosed: false }) Fire(_fixedUpdate, Time.fixedDeltaTime, 0, 1);
    }

    private static void Fire(LuaTable? e, float a, float b, int count)
    {
        if (e is not { IsValid: true }) return;
        int top = e.BeginCall();
        try
        {
            var L = e.State.Handle;
            if (count > 0) LuaStack.Push(L, a);
            if (count > 1) LuaStack.Push(L, b);
            e.PCall(top, 0);
        }
        catch (LuaScriptException x)
        {
            Debug.LogError(x.LuaTrace ?? x.Message);
        }
        finally
        {
            e.EndCall(top);
        }
    }

    protected override void OnDestroy() => Release();
}
