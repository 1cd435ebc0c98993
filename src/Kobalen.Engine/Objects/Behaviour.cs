using System.Collections;

namespace Kobalen.Engine;

/// <summary>
/// A component with an enabled flag and the engine's callbacks. Override only the callbacks you need; the
/// engine calls only those a type overrides. Order for one behaviour: Awake (when its object is first active),
/// OnEnable, Start (once, before its first FixedUpdate/Update), then per frame FixedUpdate, Update, LateUpdate;
/// OnDisable when it or its object is switched off; OnDestroy when it is destroyed after having woken.
/// An exception thrown by a callback is logged and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    /// <summary>OnEnable has run and OnDisable has not: the behaviour is in the loop's lists.</summary>
    internal bool IsOn;
    internal readonly int[] Slots = [-1, -1, -1, -1];
    internal List<StepTask>? Tasks;
    private BehaviourCallbacks? _callbacks;

    internal BehaviourCallbacks Callbacks => _callbacks ??= BehaviourCallbacks.Of(GetType());

    /// <summary>Switching a behaviour off calls OnDisable; its tasks keep running (only deactivating the object stops them).</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || gameObject is null || !gameObject.activeInHierarchy || !Awoken) return;
            if (value) TurnOn(); else TurnOff();
        }
    }

    public bool isActiveAndEnabled => IsOn && !IsDestroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>The application is about to quit.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Immediate-mode debug overlay, drawn after the cameras and canvases of each frame.</summary>
    protected internal virtual void OnDebugOverlay(IDebugOverlay overlay) { }

    // ----- Step-wise tasks -----

    /// <summary>Starts a task hosted by this behaviour; its first step runs before this call returns.</summary>
    public StepTask StartTask(IEnumerator routine) => TaskScheduler.Start(routine, this);

    /// <summary>Stops one task; tasks waiting for it resume on the next frame.</summary>
    public void StopTask(StepTask? task)
    {
        if (task is not null && task.Host == this) TaskScheduler.Stop(task);
    }

    /// <summary>Stops every task this behaviour hosts.</summary>
    public void StopAllTasks() => TaskScheduler.StopAll(this);

    // ----- Lifecycle, driven by the object model -----

    /// <summary>The object became active in the hierarchy (or the behaviour was added to an active object).</summary>
    internal void HandleActivated()
    {
        if (IsDestroyed) return;
        if (!Awoken)
        {
            Awoken = true;
            Invoke(Callback.Awake);
            if (IsDestroyed || !gameObject.activeInHierarchy) return;
        }
        if (_enabled) TurnOn();
    }

    /// <summary>The object left the hierarchy's active part; its tasks end.</summary>
    internal void HandleDeactivated(bool stopTasks)
    {
        if (stopTasks) StopAllTasks();
        TurnOff();
    }

    private void TurnOn()
    {
        if (IsOn) return;
        IsOn = true;
        World.Loop.Register(this);
        Invoke(Callback.OnEnable);
    }

    private void TurnOff()
    {
        if (!IsOn) return;
        IsOn = false;
        World.Loop.Unregister(this);
        Invoke(Callback.OnDisable);
    }

    /// <summary>End-of-life callbacks: OnDisable when on, OnDestroy when it had woken.</summary>
    internal void RunDestroyCallbacks()
    {
        StopAllTasks();
        if (IsOn)
        {
            IsOn = false;
            World.Loop.Unregister(this);
            Invoke(Callback.OnDisable);
        }
        if (Awoken)
        {
            Awoken = false;
            Invoke(Callback.OnDestroy);
        }
    }

    internal void RunStart()
    {
        Started = true;
        Invoke(Callback.Start);
    }

    internal enum Callback { Awake, OnEnable, Start, OnDisable, OnDestroy }

    /// <summary>Runs one lifecycle callback; an exception is logged with its stack trace and swallowed.</summary>
    internal void Invoke(Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake: Awake(); break;
                case Callback.OnEnable: OnEnable(); break;
                case Callback.Start: Start(); break;
                case Callback.OnDisable: OnDisable(); break;
                case Callback.OnDestroy: OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
