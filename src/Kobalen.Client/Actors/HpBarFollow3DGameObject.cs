using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.Actors;

/// <summary>
/// A world-space HP bar under the object it follows: after every update it sits at an offset above its parent,
/// faces the main camera, and is scaled so that its size on screen stays nearly the same at any distance and
/// under any parent scale.
/// </summary>
public sealed class HpBarFollow3DGameObject : Behaviour
{
    public Vector3 m_Offset = Vector3.Zero;
    private float _distanceScale;
    private float _parentScale;
    private float _targetScale;

    public float DistanceScale => _distanceScale;
    public float ParentScale => _parentScale;
    public float TargetScale => _targetScale;

    public void SetTransformOffset(Vector3 offset) => m_Offset = offset;

    protected override void LateUpdate()
    {
        if (Camera.main is not { } camera) return;
        var bar = transform;
        var cameraTransform = camera.transform;
        bar.rotation = cameraTransform.rotation;
        bar.position = (bar.parent?.position ?? Vector3.Zero) + m_Offset;
        float d = Vector3.Distance(cameraTransform.position, bar.position);
        // At the camera's own position there is no distance to scale by: the bar keeps the scale it has.
        if (d <= 0f) return;
        _distanceScale = MathF.Pow(d, 0.4f) * 0.003f;
        // The parents' accumulated scale, truncated to five decimals.
        float parents = bar.parent?.lossyScale.X ?? 1f;
        _parentScale = MathF.Truncate(parents * 100000f) / 100000f;
        if (_parentScale == 0f) return;
        _targetScale = _distanceScale / _parentScale;
        if (bar.localScale.X != _targetScale) bar.localScale = new Vector3(_targetScale);
    }
}
