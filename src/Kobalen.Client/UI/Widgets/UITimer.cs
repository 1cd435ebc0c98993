using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>A text that counts <see cref="LeftTime"/> seconds down on scaled game time as "mm : ss".</summary>
public sealed class UITimer : Behaviour
{
    public float LeftTime;
    public bool AutoStart;

    private Text? _text;
    private bool _running;
    private (int Minutes, int Seconds) _shown;

    /// <summary>The text last shown.</summary>
    public string ShownText { get; private set; } = string.Empty;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
    }

    protected override void Start() => _running = AutoStart;

    protected override void Update()
    {
        if (!_running || LeftTime <= 0f) return;
        LeftTime = MathF.Max(0f, LeftTime - Time.deltaTime);
        var shown = (Minutes: (int)(LeftTime / 60f), Seconds: (int)(LeftTime % 60f));
        // The text changes once a second: format it only then, not every frame.
        if (shown == _shown && ShownText.Length > 0) return;
        _shown = shown;
        ShownText = string.Format("{0:00} : {1:00}", shown.Minutes, shown.Seconds);
        if (_text is not null) _text.text = ShownText;
    }
}
