using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.UI;

/// <summary>A UI element kept over a point of the 3-D world: the target seen by the main camera, placed through the UI camera.</summary>
public sealed class UI_WorldText_Update : Behaviour
{
    public GameObject? target;
    public Vector3 offset;

    private Camera? _uiCamera;

    protected override void Start() => _uiCamera = GameObject.Find(UIManager.UICameraName)?.GetComponent<Camera>();

    protected override void LateUpdate()
    {
        var main = Camera.main;
        if (!target || main is null || !_uiCamera) return;
        var screen = main.WorldToScreenPoint(target!.transform.position);
        transform.position = _uiCamera!.ScreenToWorldPoint(screen) + offset;
    }
}
