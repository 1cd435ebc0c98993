using System.Numerics;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>
/// The one writer of the main camera, registered as "CameraModule". Controllers write a base pose (the camera's
/// local pose under its rig parent and the rig parent's own), shakes and zooms write offsets; after every
/// per-frame update the module writes their sum into the camera. When the engine's main camera changes, the old
/// camera gets its authored pose and culling mask back, the new one is read afresh, and nothing is written in that
/// frame.
/// </summary>
public sealed class CameraModule : GameModule
{
    public bool Enable = true;

    private Camera? _kCamera;
    private SubCamera? _kBlackCamera;
    private readonly GravityCameraTilt _kTilt = new();
    private readonly CameraFovFitter _kFitter = new();
    private int _iAnimId;
    private Action? _kAnimStop;
    private int _iMaskCache;
    private Vector3 _vParentPos;
    private Quaternion _qParentRot = Quaternion.Identity;
    private Vector3 _vPos;
    private Vector3 _vParentPosOffset;
    private Quaternion _qRot = Quaternion.Identity;
    private Quaternion _qRotOffset = Quaternion.Identity;
    private float _fFov;
    private float _fFovOffset;
    private float _fSavedFov;

    /// <summary>The module the game manager registered, or null before the managers exist.</summary>
    public static CameraModule? Find() =>
        LuaHelper.GetGameManager() is { } manager && manager.Modules.TryGetValue("CameraModule", out var module) ? module as CameraModule : null;

    public override void OnStart()
    {
        var camera = Camera.main;
        if (camera is null) return;
        if (camera.GetComponent<ResetCameraTransform>() is { } reset) reset.Save();
        _fFov = camera.fieldOfView;
        var t = camera.transform;
        _vPos = t.localPosition;
        _qRot = t.localRotation;
        if (t.parent is { } parent)
        {
            _vParentPos = parent.localPosition;
            _qParentRot = parent.localRotation;
        }
        _vParentPosOffset = Vector3.Zero;
        _qRotOffset = Quaternion.Identity;
        _fFovOffset = 0f;
    }

    public override void OnLateUpdate()
    {
        var camera = Camera.main;
        if (camera is null) return;
        if (CheckCamera()) return;
        var t = camera.transform;
        if (t.parent is { } parent)
        {
            parent.localPosition = _vParentPos + _vParentPosOffset;
            parent.localRotation = _qParentRot;
        }
        _kTilt.OnLateUpdate();
        if (!Enable) return;
        t.localPosition = _vPos;
        t.localRotation = _qRot * _qRotOffset * _kTilt.GetGravityRotate();
        camera.fieldOfView = _fFov + _fFovOffset;
        // The listener hears from where the camera is in the world, not from its place under the rig.
        AudioManager.SetAudioListenerPosCameraModule(t.position);
    }

    public void ResetModule() => _iMaskCache = 0;

    public Camera? GetCamera()
    {
        CheckCamera();
        return _kCamera;
    }

    private Transform? RigParent => _kCamera is { } camera ? camera.transform.parent : null;

    public Vector3 Pos
    {
        get
        {
            CheckCamera();
            return RigParent is { } parent ? parent.TransformPoint(_vPos) : _vPos;
        }
        set
        {
            CheckCamera();
            _vPos = RigParent is { } parent ? parent.InverseTransformPoint(value) : value;
        }
    }

    public Quaternion Rot
    {
        get
        {
            CheckCamera();
            return RigParent is { } parent ? parent.rotation * _qRot : _qRot;
        }
        set
        {
            CheckCamera();
            _qRot = RigParent is { } parent ? Quaternion.Inverse(parent.rotation) * value : value;
        }
    }

    public Vector3 ParentPos
    {
        get
        {
            CheckCamera();
            if (RigParent is not { } parent) return Vector3.Zero;
            return parent.parent is { } grand ? grand.TransformPoint(_vParentPos) : _vParentPos;
        }
        set
        {
            CheckCamera();
            if (RigParent is not { } parent) return;
            _vParentPos = parent.parent is { } grand ? grand.InverseTransformPoint(value) : value;
        }
    }

    public Quaternion ParentRot
    {
        get
        {
            CheckCamera();
            return RigParent is not null ? _qParentRot : Quaternion.Identity;
        }
        set
        {
            CheckCamera();
            _qParentRot = value;
        }
    }

    /// <summary>The rig parent's own local scale; zero without a camera or rig parent, where a write is dropped.</summary>
    public Vector3 ParentScale
    {
        get
        {
            CheckCamera();
            return RigParent is { } parent ? parent.localScale : Vector3.Zero;
        }
        set
        {
            CheckCamera();
            if (RigParent is { } parent) parent.localScale = value;
        }
    }

    public Vector3 ParentPosOffset
    {
        get => _vParentPosOffset;
        set => _vParentPosOffset = value;
    }

    public Quaternion RotOffset
    {
        get => _qRotOffset;
        set => _qRotOffset = value;
    }

    public float Fov
    {
        get => _fFov;
        set => _fFov = value;
    }

    public float FovOffset
    {
        get => _fFovOffset;
        set => _fFovOffset = value;
    }

    public void SaveFov()
    {
        CheckCamera();
        if (_kCamera is { } camera) _fSavedFov = camera.fieldOfView;
    }

    public float LoadFov() => _fSavedFov;

    public Quaternion GetFinalRot() => _qRot * _qRotOffset * _kTilt.GetGravityRotate();

    /// <summary>
    /// Hides (false) or shows (true) everything the camera draws. A second hide without a show in between keeps the
    /// mask saved by the first, so that the show after it gives the camera its layers back.
    /// </summary>
    public void ActiveCamera(bool active)
    {
        if (_kCamera is not { } camera) return;
        if (!active)
        {
            if (_iMaskCache != 0)
            {
                Debug.LogError("[ActiveCamera]MaskCache not zero");
            }
            else
            {
                _iMaskCache = camera.cullingMask;
            }
            camera.cullingMask = 0;
        }
        else if (_iMaskCache != 0)
        {
            camera.cullingMask = _iMaskCache;
            _iMaskCache = 0;
        }
    }

    public void StartCameraAnim(int animId, Action? onStop)
    {
        if (_iAnimId != 0) _kAnimStop?.Invoke();
        _iAnimId = animId;
        _kAnimStop = onStop;
    }

    public void StopCameraAnim(int animId)
    {
        if (animId != _iAnimId) return;
        _kAnimStop?.Invoke();
        _iAnimId = 0;
        _kAnimStop = null;
    }

    public void CreateBlackCamera()
    {
        CheckCamera();
        if (_kBlackCamera is null || !_kBlackCamera)
            _kBlackCamera = SubCamera.CreateSubCamera("BattleCamera/CameraNode/Camera/BlackCamera", null);
    }

    public void ShowBlackCamera(bool show)
    {
        if (_kBlackCamera is { } black && black) black.ShowSubCamera(show);
    }

    /// <summary>Follows the engine's main camera; true when it changed (and the base pose was read again).</summary>
    private bool CheckCamera()
    {
        var main = Camera.main;
        if (ReferenceEquals(_kCamera, main)) return false;
        if (_kCamera is { } old && old)
        {
            if (old.GetComponent<ResetCameraTransform>() is { } reset) reset.Reset();
            ActiveCamera(true);
        }
        else
        {
            _iMaskCache = 0;
        }
        _kCamera = main;
        if (main is not null)
        {
            _kTilt.OnCameraChange(main);
            _kFitter.OnCameraChange(main);
        }
        OnStart();
        return true;
    }
}
