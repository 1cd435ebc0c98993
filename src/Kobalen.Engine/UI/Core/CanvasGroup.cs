using System.Numerics;

namespace Kobalen.Engine.UI;

/// <summary>
/// Settings for the graphics and controls below an object: their alpha is multiplied by <see cref="alpha"/>,
/// controls are interactable only while every group above allows it, and graphics take hits only while every
/// group above blocks raycasts. A group that ignores its parents' groups starts the product afresh.
/// </summary>
public sealed class CanvasGroup : Behaviour, ICanvasRaycastFilter
{
    private bool _interactable = true;
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            NotifySelectables();
        }
    }

    public bool blocksRaycasts { get; set; } = true;

    public bool ignoreParentGroups { get; set; }

    public bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera) => blocksRaycasts;

    protected override void OnEnable() => NotifySelectables();

    protected override void OnDisable() => NotifySelectables();

    private void NotifySelectables()
    {
        if (gameObject is null) return;
        foreach (var selectable in GetComponentsInChildren<Selectable>()) selectable.OnCanvasGroupChanged();
    }
}
