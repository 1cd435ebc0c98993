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
    private float m_DistanceScale;
    private float m_ParentScale;
    private float m_TargetScale;

    public float DistanceScale => m_DistanceScale;
    public float ParentScale => m_ParentScale;
    public float TargetScale => m_TargetScale;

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
        m_DistanceScale = MathF.Pow(d, 0.4f) * 0.003f;
        // The parents' accumulated scale, truncated to five decimals.
        float parents = bar.parent?.lossyScale.X ?? 1f;
        m_ParentScale = MathF.Truncate(parents * 100000f) / 100000f;
        if (m_ParentScale == 0f) return;
        m_TargetScale = m_DistanceScale / m_ParentScale;
        if (bar.localScale.X != m_TargetScale) bar.localScale = new Vector3(m_TargetScale);
    }
}
