/*
 * Describes the camera by yaw, pitch and distance around the pivot, and Place rebuilds the whole
 * pose from these three. Active must come first: it finds the pivot and the module and reads the
 * starting values from the current pose, so the first gesture continues from there. Update then
 * compares the touches with those stored a frame earlier and passes the difference to Turn or
 * Zoom. Without a gesture the pose is not written.
 */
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

    private Vector2? _vTouch1;
    /// <summary>
    /// Non-null exactly when the last processed touches were two or more; Update uses it to notice
    /// a change in finger count.
    /// </summary>
    private Vector2? _vTouch2;
    private float _fPinchDistance;
    private CameraModule? _kCameraModule;
    private bool _bActive;
    private float _fDistance = 10f;
    private float _fYaw;
    private float _fPitch;
    private GameObject? _kPivot;
    private Mode _eMode = Mode.None;
    /// <summary>
    /// Tells the next obstructed Place that the distance was changed by a zoom and has to be
    /// measured again.
    /// </summary>
    private bool _bZoomed;
    private int _iObstacleMask = -1;

    public void Active(bool on)
    {
        _bActive = on;
        if (_kPivot is null || !_kPivot)
        {
            // Sides below 1 fall back to 1, so a PlayerForce of 0 uses the node under Force1.
            int side = Math.Max(1, BattleStageFormation.PlayerForce);
            _kPivot = GameObject.Find("BattleCamera/Force" + side.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/Node5_BattleTactics");
            if (_kPivot is null)
            {
                Debug.LogError("[TouchCamera]no this node:BattleCamera\\Node5_BattleTactics");
                return;
            }
        }
        _kCameraModule ??= CameraModule.Find();
        if (!on || _kCameraModule is not { } module) return;
        _vTouch1 = _vTouch2 = null;
        _eMode = Mode.None;
        _fDistance = Mathf.Clamp((module.Pos - _kPivot.transform.position).Length(), DistanceMin, DistanceMax);
        var euler = Rotation.ToEuler(module.Rot);
        _fYaw = euler.Y;
        _fPitch = Mathf.Clamp(euler.X, RotateYMin, RotateYMax);
    }

    protected override void Update()
    {
        if (!_bActive || _kPivot is null || !_kPivot || _kCameraModule is null) return;
        int count = Input.touchCount;
        if (count == 0)
        {
            _vTouch1 = _vTouch2 = null;
            _eMode = Mode.None;
        }
        else if (count == 1)
        {
            var position = Input.GetTouch(0).position;
            // The first frame with one finger only records it. After a pinch the remaining finger
            // may be the other one, and comparing it with the old position would make the view
            // jump.
            if (_vTouch1 is null || _vTouch2 is not null)
            {
                _vTouch1 = position;
                _vTouch2 = null;
                _eMode = Mode.Rotate;
                return;
            }
            if (_eMode == Mode.Rotate) Turn(position - _vTouch1.Value);
            _vTouch1 = position;
        }
        else
        {
            Vector2 a = Input.GetTouch(0).position, b = Input.GetTouch(1).position;
            float spread = Vector2.Distance(a, b);
            // Skipped on the first two-finger frame, which has no earlier spread. Later, a spread
            // growing from 200 to 201 brings a distance of 10 to 9.
            if (_vTouch2 is not null) Zoom((spread - _fPinchDistance) * MobileZoomSeepd);
            _vTouch1 = a;
            _vTouch2 = b;
            _fPinchDistance = spread;
        }
    }

    private void Turn(Vector2 delta)
    {
        _fYaw += delta.X * RotateSpeed;
        _fPitch = Mathf.Clamp(_fPitch - delta.Y * RotateSpeed, RotateYMin, RotateYMax);
        Place();
    }

    private void Zoom(float amount)
    {
        _fDistance = Mathf.Clamp(_fDistance - amount, DistanceMin, DistanceMax);
        Place();
        // Raised after Place, so that a later call takes it up.
        _bZoomed = true;
    }

    private void Place()
    {
        var module = _kCameraModule!;
        var rotation = Rotation.Euler(_fPitch, _fYaw, 0f);
        var pivot = _kPivot!.transform.position;
        var wanted = pivot + Rotation.Rotate(rotation, new Vector3(0f, 0f, -_fDistance));
        module.Rot = rotation;
        if (_iObstacleMask == -1) _iObstacleMask = 1 << LayerMask.NameToLayer("SceneObstacle");
        var position = wanted;
        if (Physics.Linecast(pivot, wanted, out var hit, _iObstacleMask))
        {
            if (_bZoomed)
            {
                // The module still holds the previous position here. Adopting that distance keeps
                // zooming out against an obstacle from piling up distance that zooming in would
                // first have to undo. Turning alone leaves the distance as it is, so the camera
                // moves back out once the way is clear.
                _fDistance = Mathf.Clamp((module.Pos - pivot).Length(), DistanceMin, DistanceMax);
                _bZoomed = false;
            }
            position = hit.point;
        }
        module.Pos = position;
    }
}
