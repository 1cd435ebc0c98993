namespace Kobalen.Engine;

/// <summary>
/// The player loop. There is one per process; creating one resets the object model, the scenes, the tasks,
/// time and input. Each <see cref="Step"/> runs one frame in this order, and nowhere else is the order decided:
/// <list type="number">
/// <item>time: the clock is read and <see cref="Time"/> advanced; after a full collection, the memory load is
///   checked for <see cref="Application.lowMemory"/>;</item>
/// <item>input: the backend's device state becomes <see cref="Input"/>, its screen size <see cref="Screen"/>;
///   then the gesture recognizers of <see cref="Gestures"/> see the touches;</item>
/// <item>Start of every behaviour switched on since the last frame;</item>
/// <item>fixed steps: as many steps of <see cref="Time.fixedDeltaTime"/> as scaled time allows, each running
///   FixedUpdate, then the trigger contacts of the physics, then the tasks waiting for a fixed step (the
///   unscaled fixed clock advances alongside);</item>
/// <item>Start of behaviours switched on during the fixed steps, then Update;</item>
/// <item>scene loads in progress: read ones activate (Awake, OnEnable, scene-loaded event), new ones are read;</item>
/// <item>tasks waiting for the next frame, for seconds or for a condition;</item>
/// <item>the tween library's step (<see cref="Kinetic.Tweening.TweenRunner"/>);</item>
/// <item>animation: clip players and animators advance on scaled time and write their poses;</item>
/// <item>LateUpdate, <see cref="FirstLateUpdate"/> first (the game manager, which drives the camera module);</item>
/// <item>sound: playing sources advance by the real frame time and follow the listener;</item>
/// <item>rendering: the backend runs <see cref="RenderStep"/> (cameras in depth order, then canvases in sort
///   order) and then the debug overlay;</item>
/// <item>tasks waiting for the end of the frame;</item>
/// <item>destruction of what was destroyed during the frame (OnDisable, OnDestroy, removal);</item>
/// <item>the backend presents the frame, pacing it to <see cref="Application.targetFrameRate"/>, or to the power-save
///   rate while nothing moves on the screen (<see cref="FramePacing"/>).</item>
/// </list>
/// A quit request (<see cref="Application.Quit"/>) or the backend's close request ends <see cref="Run"/> after
/// the frame, once OnApplicationQuit has reached every behaviour.
/// </summary>
public sealed class EngineLoop
{
    private readonly IEngineBackend _backend;
    private readonly Action<IDebugOverlay> _drawOverlay;
    private readonly MemoryWatch _memory = new();
    private bool _quitSent;

    public EngineLoop(IEngineBackend backend)
    {
        _backend = backend;
        _drawOverlay = overlay => World.Loop.RunDebugOverlay(overlay);
        Current = this;
        Time.Reset(backend.Clock);
        Input.Reset();
        World.Reset();
        Application.ClearQuitRequest();
        Screen.ClearRequestedResolution();
        Application.ResetMemoryWatch();
        FramePacing.Reset();
        Screen.Set(backend.ScreenWidth, backend.ScreenHeight, backend.ScreenDpi);
    }

    /// <summary>The loop created last.</summary>
    public static EngineLoop? Current { get; private set; }

    public IEngineBackend Backend => _backend;

    /// <summary>Drawing of each frame; the rendering model sets it.</summary>
    public IRenderStep? RenderStep { get; set; } = new FrameRenderer();

    /// <summary>A behaviour whose LateUpdate runs before every other LateUpdate.</summary>
    public Behaviour? FirstLateUpdate { get; set; }

    /// <summary>Whether the application is paused (in the background) as last reported.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True once the loop has sent OnApplicationQuit and stopped.</summary>
    public bool HasQuit => _quitSent;

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        _backend.BeginFrame();
        Time.BeginFrame();
        _memory.Check();
        Input.Update(_backend.PollInput());
        Screen.Set(_backend.ScreenWidth, _backend.ScreenHeight, _backend.ScreenDpi);
        Gestures.Advance();

        var behaviours = World.Loop;
        behaviours.RunPendingStarts();
        RunFixedSteps(behaviours);
        behaviours.RunPendingStarts();
        behaviours.RunUpdate();
        SceneManager.AdvanceLoads();
        TaskScheduler.RunFrameTasks();
        Kinetic.Tweening.TweenRunner.Step();
        AnimationSystem.Step(Time.deltaTime);
        behaviours.RunLateUpdate(FirstLateUpdate);
        AudioSystem.Update(Time.unscaledDeltaTime);
        _backend.Render(RenderStep, _drawOverlay);
        TaskScheduler.RunEndOfFrameTasks();
        World.ProcessDestroyQueue();
        FramePacing.Update();
        _backend.EndFrame(Application.targetFrameRate);
    }

    private static void RunFixedSteps(BehaviourLoop behaviours)
    {
        double target = Time.FrameTimeAsDouble;
        double step = Time.fixedDeltaTime;
        Time.inFixedTimeStep = true;
        try
        {
            // The tolerance keeps a step whose float length rounds a hair above an exact share of the frame.
            while (Time.FixedTimeAsDouble + step <= target + 1e-6)
            {
                Time.FixedTimeAsDouble += step;
                Time.FixedUnscaledTimeAsDouble += step;
                behaviours.RunFixedUpdate();
                PhysicsWorld.StepTriggers();
                TaskScheduler.RunFixedStepTasks();
            }
        }
        finally
        {
            Time.inFixedTimeStep = false;
        }
    }

    /// <summary>Runs frames until a quit request or the backend's close request.</summary>
    public void Run()
    {
        Application.isPlaying = true;
        try
        {
            while (!_quitSent)
            {
                Step();
                if (Application.isQuitRequested || _backend.ShouldClose) SendQuit();
            }
        }
        finally
        {
            Application.isPlaying = false;
        }
    }

    /// <summary>Runs a number of frames (tests); stops early when a quit is requested.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !_quitSent; i++)
        {
            Step();
            if (Application.isQuitRequested) SendQuit();
        }
    }

    /// <summary>Reports the application going to the background (true) or coming back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        foreach (var b in LiveBehaviours())
        {
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private void SendQuit()
    {
        if (_quitSent) return;
        _quitSent = true;
        foreach (var b in LiveBehaviours())
        {
            try { b.OnApplicationQuit(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private static List<Behaviour> LiveBehaviours()
    {
        var list = new List<Behaviour>();
        var buffer = new List<Behaviour>();
        foreach (var go in World.AllObjects(false))
        {
            go.GetComponents(buffer);
            foreach (var b in buffer)
                if (b.isActiveAndEnabled) list.Add(b);
        }
        return list;
    }
}
