/*
 * Turns measured frame rates into a render size. Update counts frames, closes a measuring window
 * every fpsMeasurePeriod and keeps a scene average; a delayed task started by SceneChange then
 * lets EvaluateResolution compare the rate with the two limits and move the current size. The
 * sizes, the scene average and the resized flag are static, so they outlive scenes and instances,
 * while the counters belong to the instance. SetMaxSize has to run before SceneChange, as the
 * sizes are zero until then. Start calls SceneChange once; later scenes need that call from
 * outside.
 */
using System.Collections;
using System.Globalization;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Render;

/// <summary>
/// Measures the frame rate and lowers the render size when a scene runs too slowly, raising it again when it runs
/// fast, between the size the graphic level chose and <see cref="ScaleRatio"/> of it. By default it decides once per
/// scene, two seconds after the scene change, and applies the size at the next scene change.
/// </summary>
public sealed class DynamicResolution : Behaviour
{
    public bool EnableText;
    public bool DisableResolutionChangesAndEvaluation;
    public float StartingRatioOverride = 1f;
    /// <summary>
    /// Keeps evaluations from being scheduled; SceneChange still applies the starting ratio or a
    /// size picked earlier.
    /// </summary>
    public bool StaticResolution;
    public bool BasedOnSceneAvg = true;
    /// <summary>
    /// A budget of size changes per scene, not of evaluations: 0 turns evaluation off and -1 sets
    /// no limit.
    /// </summary>
    public int InvokeRecursively = 1;
    public bool OnlyOnSceneChange = true;
    /// <summary>
    /// With the default limits, rates from 29 to 48 leave the size alone.
    /// </summary>
    public int InferiorFpsLimit = 29;
    public int SuperiorFpsLimit = 49;
    public bool PrintLog;
    public float RegimePeriod = 2f;
    public float AvgFpsStartPeriod = 2f;
    public float fpsMeasurePeriod = 0.5f;

    private int _iWindowFrames;
    private float _fNextMeasure;
    private int _iLastRate;
    private int _iSceneFrames;
    private float _fSceneTime;
    private int _iAverage;
    private bool _bSettled;
    private int _iRemaining;
    private bool _bStopped;
    private Text? _kText;
    private StepTask? _kEvaluation;

    private static int s_sceneAverage;
    private static int s_maxWidth, s_maxHeight;
    private static int s_curWidth, s_curHeight;
    private static int s_minWidth, s_minHeight;
    /// <summary>
    /// True once a size was applied or an evaluation has run, even one that changed nothing. It
    /// retires StartingRatioOverride, allows raising and selects the gentler reduction step.
    /// </summary>
    private static bool s_resized;

    public static float ScaleRatio = 0.69f;

    public static bool resized => s_resized;

    private static DynamicResolution? s_inst;

    /// <summary>The live instance; one destroyed with its world counts as none.</summary>
    public static DynamicResolution? Inst
    {
        get => s_inst is { } live && live ? live : null;
        private set => s_inst = value;
    }

    /// <summary>The size picked so far.</summary>
    public static (int Width, int Height) CurrentSize => (s_curWidth, s_curHeight);

    /// <summary>The smallest size allowed.</summary>
    public static (int Width, int Height) MinimumSize => (s_minWidth, s_minHeight);

    /// <summary>Forgets the sizes and the scene average; for a new run in one process.</summary>
    public static void ResetState()
    {
        s_sceneAverage = s_maxWidth = s_maxHeight = s_curWidth = s_curHeight = s_minWidth = s_minHeight = 0;
        s_resized = false;
        ScaleRatio = 0.69f;
    }

    /// <summary>
    /// The floor is taken from ScaleRatio at this moment, so a later change of the ratio waits for
    /// the next call. At 0.69, 1280x720 gives a floor of 883x496, as the casts drop the fraction.
    /// </summary>
    public static void SetMaxSize(int width, int height)
    {
        s_maxWidth = s_curWidth = width;
        s_maxHeight = s_curHeight = height;
        s_minWidth = (int)(ScaleRatio * width);
        s_minHeight = (int)(ScaleRatio * height);
        s_resized = false;
    }

    /// <summary>
    /// Destroys the live instance's object (its parent, when it has one): the scripts' static form of
    /// <see cref="Destroy()"/>.
    /// </summary>
    public static void DestroyInst() => Inst?.Destroy();

    public void Destroy()
    {
        if (ReferenceEquals(s_inst, this)) s_inst = null;
        var t = transform;
        EngineObject.Destroy(t.parent is { } parent ? parent.gameObject : gameObject);
    }

    protected override void Awake()
    {
        Inst = this;
        var t = transform;
        DontDestroyOnLoad(t.parent is { } parent ? parent.gameObject : gameObject);
    }

    protected override void OnDestroy()
    {
        // A newer instance may have replaced this one in Awake, and its reference must survive.
        if (ReferenceEquals(s_inst, this)) s_inst = null;
    }

    protected override void Start()
    {
        gameObject.SetActive(!DisableResolutionChangesAndEvaluation);
        _kText = GetComponent<Text>();
        WriteText();
        SceneChange();
    }

    protected override void Update()
    {
        if (_bStopped) return;
        _iWindowFrames++;
        _iSceneFrames++;
        _fSceneTime += Time.unscaledDeltaTime;
        if (Time.realtimeSinceStartup <= _fNextMeasure) return;
        int rate = (int)(_iWindowFrames / fpsMeasurePeriod);
        // The first drop between two windows ends the warm-up; the last rate starts at 0, so the
        // first window can't do it.
        if (rate < _iLastRate) _bSettled = true;
        _iLastRate = rate;
        _iWindowFrames = 0;
        _fNextMeasure += fpsMeasurePeriod;
        if (BasedOnSceneAvg)
        {
            if (_bSettled && _fSceneTime > AvgFpsStartPeriod)
            {
                _iAverage = (int)(_iSceneFrames / _fSceneTime);
                s_sceneAverage = _iAverage;
            }
            else
            {
                // Until the rate has settled and the start period is over, the frame count is
                // rewritten to match the last rate, so slow opening frames don't weigh on the
                // later average: 1.5 s at 38 FPS counts as 57 frames.
                _iSceneFrames = (int)(_fSceneTime * _iLastRate);
                _iAverage = _iLastRate;
            }
        }
        WriteText();
    }

    public void SceneChange()
    {
        _iRemaining = InvokeRecursively;
        _iWindowFrames = _iLastRate = _iSceneFrames = _iAverage = 0;
        _fSceneTime = 0f;
        _bSettled = false;
        float ratio = s_resized ? 1f : StartingRatioOverride;
        _fNextMeasure = Time.realtimeSinceStartup + fpsMeasurePeriod;
        // The override scales only what is applied; the current size stays as it was, and
        // evaluations go on from there.
        if (ratio != 1f)
        {
            ApplySize((int)(ratio * s_curWidth), (int)(ratio * s_curHeight));
        }
        else if (s_resized && OnlyOnSceneChange)
        {
            ApplySize(s_curWidth, s_curHeight);
            s_sceneAverage = 0;
        }
        if (!StaticResolution && (_iRemaining == -1 || _iRemaining >= 1))
        {
            // Cancels an evaluation left from the previous scene, so two never run side by side.
            // Stop also halts measuring, hence the reset of the flag below.
            Stop();
            Schedule();
        }
        _bStopped = false;
    }

    public void Stop()
    {
        _bStopped = true;
        if (_kEvaluation is not null) StopTask(_kEvaluation);
        _kEvaluation = null;
    }

    private void Schedule() => _kEvaluation = StartTask(EvaluateLater());

    private IEnumerator EvaluateLater()
    {
        yield return new WaitForSeconds(RegimePeriod);
        // Cleared before evaluating, because EvaluateResolution may store a new task here that
        // Stop must be able to cancel.
        _kEvaluation = null;
        EvaluateResolution();
    }

    private static void ApplySize(int width, int height)
    {
        DeviceTool.SetResolution(width, height);
        s_resized = true;
    }

    private void EvaluateResolution()
    {
        int rate = BasedOnSceneAvg ? (s_sceneAverage > 0 ? s_sceneAverage : _iAverage) : _iLastRate;
        bool changed = false;
        // A rate of 0 means nothing was measured yet and must not count as slow.
        if (rate >= 1 && rate < InferiorFpsLimit && s_curHeight > s_minHeight)
        {
            // From 1280x720 a first cut gives 1049x590 and the next one 965x542; the floor catches
            // whatever falls below it.
            float factor = s_resized ? 0.92f : 0.82f;
            s_curHeight = Math.Max((int)(factor * s_curHeight), s_minHeight);
            s_curWidth = Math.Max((int)(factor * s_curWidth), s_minWidth);
            if (!OnlyOnSceneChange) ApplySize(s_curWidth, s_curHeight);
            changed = true;
        }
        else if (s_resized && rate >= SuperiorFpsLimit && s_curHeight < s_maxHeight)
        {
            s_curHeight = Math.Min((int)(s_curHeight * 1.1f), s_maxHeight);
            s_curWidth = Math.Min((int)(s_curWidth * 1.1f), s_maxWidth);
            if (!OnlyOnSceneChange) ApplySize(s_curWidth, s_curHeight);
            changed = true;
        }
        s_resized = true;
        // An evaluation without a change costs no budget, so it is repeated after another
        // RegimePeriod until a change is made or Stop is called.
        if (_iRemaining > 0 && changed) _iRemaining--;
        if (_iRemaining == -1 || _iRemaining >= 1) Schedule();
    }

    /// <summary>The statistics text, as shown and logged.</summary>
    public string StatisticsText()
    {
        var c = CultureInfo.InvariantCulture;
        var text = string.Format(c, "{0} FPS - {8} Avg FPS\nResolution at next refresh: {1}x{2}\nOriginal resolution: {3}x{4}\nCurrent res and modifier: {5}x{6} * {7}",
            _iLastRate, s_curWidth, s_curHeight, s_maxWidth, s_maxHeight, Screen.width, Screen.height,
            s_resized ? 1f : StartingRatioOverride, _iAverage);
        text += "\nMode: " + (OnlyOnSceneChange ? "only at scene change" : "can change during scene") + " "
            + (_iRemaining == -1 ? "recursively" : _iRemaining.ToString(c) + " times\n      " + (BasedOnSceneAvg ? "based on scene average" : ""));
        return text;
    }

    private void WriteText()
    {
        // This return comes before the logging, so PrintLog only works together with EnableText.
        if (!EnableText)
        {
            if (_kText is not null) _kText.text = string.Empty;
            return;
        }
        var text = StatisticsText();
        if (_kText is not null) _kText.text = text;
        if (PrintLog) Debug.Log(text);
    }
}
