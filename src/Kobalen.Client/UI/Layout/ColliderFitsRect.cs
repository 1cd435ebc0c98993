using Kobalen.Engine;

namespace Kobalen.Client.UI;

/// <summary>
/// Keeps the 2-D box collider on its object the size and place of the object's rectangle, so a collider on a
/// stretched element spans the screen it is laid out on, whatever that screen's shape.
/// </summary>
public sealed class ColliderFitsRect : Behaviour
{
    private BoxCollider2D? _collider;
    private RectTransform? _rect;

    protected override void Awake()
    {
        _collider = GetComponent<BoxCollider2D>();
        _rect = transform as RectTransform;
    }

    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        if (_collider is null || !_collider || _rect is null) return;
        var rect = _rect.rect;
        if (_collider.size != rect.size) _collider.size = rect.size;
        if (_collider.offset != rect.center) _collider.offset = rect.center;
    }
}
