/*
 * On every update, rewrites one text with the close button's name, world, local and anchored
 * positions, and the current UI camera's orthographic size.
 */
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>A diagnostic panel that prints where its close button is placed.</summary>
public sealed class UI_TestFull_Panel : Behaviour
{
    /// <summary>
    /// Indexes follow the argument order in Update; size[{9}] is the camera's orthographic size,
    /// not the button's.
    /// </summary>
    public const string DescFormat = "name[{0}]\np[{1},{2},{3}]\nlp[{4},{5},{6}]\nap[{7},{8}]\nsize[{9}]";

    public Text? Text_Desc;
    public GameObject? Button_Close;
    public Text? Text_Close;
    public Camera? UI_Camera;
    public Text? Text_Change;

    protected override void Update()
    {
        if (Text_Desc is null || !Button_Close) return;
        var t = Button_Close!.transform;
        // Only a RectTransform has an anchored position; any other transform prints ap[0,0].
        var anchored = t is RectTransform rect ? rect.anchoredPosition : default;
        float size = UIManager.CurrentUICamera?.orthographicSize ?? 0f;
        Text_Desc.text = string.Format(DescFormat, Button_Close.name, t.position.X, t.position.Y, t.position.Z,
            t.localPosition.X, t.localPosition.Y, t.localPosition.Z, anchored.X, anchored.Y, size);
    }
}
