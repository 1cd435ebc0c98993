using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Desktop.Launcher;

/// <summary>
/// The launcher's caption: one centred text block near the bottom of the screen, laid out by the text generator
/// and handed to the backend as glyphs through its own canvas draw list.
/// </summary>
public sealed class LauncherLabel : Behaviour, ICanvasDrawSource
{
    private readonly TextGenerator _generator = new();
    private readonly CanvasDrawList _drawList = new();

    public string text { get; set; } = string.Empty;

    public int fontSize { get; set; } = 40;

    public Color color { get; set; } = Color.white;

    /// <summary>Where the block's centre sits, as fractions of the screen's width and height.</summary>
    public Vector2 screenAnchor { get; set; } = new(0.5f, 0.2f);

    public UIFont font { get; set; } = UIFont.Default;

    public int SortOrder => 0;

    /// <summary>
    /// The caption belongs to the launcher's scene: it is drawn over the picture of the scene's camera, under every
    /// panel of the UI camera (the logo, the privacy terms, the update panel).
    /// </summary>
    public Camera? RenderCamera => Camera.main;

    public bool IsDrawn => isActiveAndEnabled;

    public CanvasDrawList BuildDrawList()
    {
        var settings = new TextGenerationSettings
        {
            font = font.Metrics,
            fontSize = fontSize,
            color = color,
            textAnchor = TextAnchor.MiddleCenter,
            horizontalOverflow = HorizontalWrapMode.Overflow,
            verticalOverflow = VerticalWrapMode.Overflow,
            generationExtents = new Vector2(Screen.width, fontSize * 4f),
            pivot = new Vector2(0.5f, 0.5f),
        };
        _drawList.Clear();
        if (_generator.Populate(text, settings))
        {
            var toScreen = Matrix4x4.CreateTranslation(Screen.width * screenAnchor.X, Screen.height * screenAnchor.Y, 0f);
            _drawList.AddText(_generator, font, toScreen);
        }
        return _drawList;
    }

    protected override void OnEnable() => CanvasDrawSources.Register(this);

    protected override void OnDisable() => CanvasDrawSources.Unregister(this);
}
