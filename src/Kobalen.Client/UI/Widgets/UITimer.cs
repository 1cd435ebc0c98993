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
        ShownText = string.Format("{0:00} : {1:00}", (int)(LeftTime / 60f), (int)(LeftTime % 60f));
        if (_text is not null) _text.text = ShownText;
    }
}
