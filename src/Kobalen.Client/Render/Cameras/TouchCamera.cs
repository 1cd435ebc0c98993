using System.Numerics;
using Kobalen.Client.Battle;
using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>
/// Lets the player orbit (one finger) and zoom (two fingers) the battle camera around the pivot node of their side,
/// never through colliders of the layer "SceneObstacle"; it writes the camera module's position and rotation.
/// </summary>
public sealed class TouchCamera : Behaviour
{
    private enum Mode
    {
        None = 0,
        Rotate = 1,
    }

    public float RotateSpeed = 0.1f;
    public float MobileZoomSeepd = 1f;
    public float RotateYMin = 15f;
    public float RotateYMax = 65f;
    public float DistanceMin = 8f;
    public float DistanceMax = 20f;

    private Vector2? m_vTouch1;
    private Vector2? m_vTouch2;
    private float m_fPinchDistance;
    private CameraModule? m_kCameraModule;
    private bool m_bActive;
    private float m_fDistance = 10f;
    private float m_fYaw;
    private float m_fPitch;
    private GameObject? m_kPivot;
    private Mode m_eMode = Mode.None;
    private bool m_bZoomed;
    private int m_iObstacleMask = -1;

    public void Active(bool on)
    {
        m_bActive = on;
        if (m_kPivot is null || !m_kPivot)
        {
            int side = Math.Max(1, BattleStageFormation.PlayerForce);
            m_kPivot = GameObject.Find("BattleCamera/Force" + side.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/Node5_BattleTactics");
            if (m_kPivot is null)
            {
                Debug.LogError("[TouchCamera]no this node:BattleCamera\\Node5_BattleTactics");
                return;
            }
        }
        m_kCameraModule ??= CameraModule.Find();
        if (!on || m_kCameraModule is not { } module) return;
        m_vTouch1 = m_vTouch2 = null;
        m_eMode = Mode.None;
        m_fDistance = Mathf.Clamp((module.Pos - m_kPivot.transform.position).Length(), DistanceMin, DistanceMax);
        var euler = Rotation.ToEuler(module.Rot);
        m_fYaw = euler.Y;
        m_fPitch = Mathf.Clamp(euler.X, RotateYMin, RotateYMax);
    }

    protected override void Update()
    {
        if (!m_bActive || m_kPivot is null || !m_kPivot || m_kCameraModule is null) return;
        int count = Input.touchCount;
        if (count == 0)
        {
            m_vTouch1 = m_vTouch2 = null;
            m_eMode = Mode.None;
        }
        else if (count == 1)
        {
            var position = Input.GetTouch(0).position;
            if (m_vTouch1 is null || m_vTouch2 is not null)
            {
                m_vTouch1 = position;
                m_vTouch2 = null;
                m_eMode = Mode.Rotate;
                return;
            }
            if (m_eMode == Mode.Rotate) Turn(position - m_vTouch1.Value);
            m_vTouch1 = position;
        }
        else
        {
            Vector2 a = Input.GetTouch(0).position, b = Input.GetTouch(1).position;
            float spread = Vector2.Distance(a, b);
            if (m_vTouch2 is not null) Zoom((spread - m_fPinchDistance) * MobileZoomSeepd);
            m_vTouch1 = a;
            m_vTouch2 = b;
            m_fPinchDistance = spread;
        }
    }

    private void Turn(Vector2 delta)
    {
        m_fYaw += delta.X * RotateSpeed;
        m_fPitch = Mathf.Clamp(m_fPitch - delta.Y * RotateSpeed, RotateYMin, RotateYMax);
        Place();
    }

    private void Zoom(float amount)
    {
        m_fDistance = Mathf.Clamp(m_fDistance - amount, DistanceMin, DistanceMax);
        Place();
        m_bZoomed = true;
    }

    private void Place()
    {
        var module = m_kCameraModule!;
        var rotation = Rotation.Euler(m_fPitch, m_fYaw, 0f);
        var pivot = m_kPivot!.transform.position;
        var wanted = pivot + Rotation.Rotate(rotation, new Vector3(0f, 0f, -m_fDistance));
        module.Rot = rotation;
        if (m_iObstacleMask == -1) m_iObstacleMask = 1 << LayerMask.NameToLayer("SceneObstacle");
        var position = wanted;
        if (Physics.Linecast(pivot, wanted, out var hit, m_iObstacleMask))
        {
            if (m_bZoomed)
            {
                m_fDistance = Mathf.Clamp((module.Pos - pivot).Length(), DistanceMin, DistanceMax);
                m_bZoomed = false;
            }
            position = hit.point;
        }
        module.Pos = position;
    }
}
