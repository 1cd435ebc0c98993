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

    private Camera? m_kCamera;
    private SubCamera? m_kBlackCamera;
    private readonly GravityCameraTilt m_kTilt = new();
    private readonly CameraFovFitter m_kFitter = new();
    private int m_iAnimId;
    private Action? m_kAnimStop;
    private int m_iMaskCache;
    private Vector3 m_vParentPos;
    private Quaternion m_qParentRot = Quaternion.Identity;
    private Vector3 m_vPos;
    private Vector3 m_vParentPosOffset;
    private Quaternion m_qRot = Quaternion.Identity;
    private Quaternion m_qRotOffset = Quaternion.Identity;
    private float m_fFov;
    private float m_fFovOffset;
    private float m_fSavedFov;

    /// <summary>The module the game manager registered, or null before the managers exist.</summary>
    public static CameraModule? Find() =>
        LuaHelper.GetGameManager() is { } manager && manager.Modules.TryGetValue("CameraModule", out var module) ? module as CameraModule : null;

    public override void OnStart()
    {
        var camera = Camera.main;
        if (camera is null) return;
        if (camera.GetComponent<ResetCameraTransform>() is { } reset) reset.Save();
        m_fFov = camera.fieldOfView;
        var t = camera.transform;
        m_vPos = t.localPosition;
        m_qRot = t.localRotation;
        if (t.parent is { } parent)
        {
            m_vParentPos = parent.localPosition;
            m_qParentRot = parent.localRotation;
        }
        m_vParentPosOffset = Vector3.Zero;
        m_qRotOffset = Quaternion.Identity;
        m_fFovOffset = 0f;
    }

    public override void OnLateUpdate()
    {
        var camera = Camera.main;
        if (camera is null) return;
        if (CheckCamera()) return;
        var t = camera.transform;
        if (t.parent is { } parent)
        {
            parent.localPosition = m_vParentPos + m_vParentPosOffset;
            parent.localRotation = m_qParentRot;
        }
        m_kTilt.OnLateUpdate();
        if (!Enable) return;
        t.localPosition = m_vPos;
        t.localRotation = m_qRot * m_qRotOffset * m_kTilt.GetGravityRotate();
        camera.fieldOfView = m_fFov + m_fFovOffset;
        // The listener hears from where the camera is in the world, not from its place under the rig.
        AudioManager.SetAudioListenerPosCameraModule(t.position);
    }

    public void ResetModule() => m_iMaskCache = 0;

    public Camera? GetCamera()
    {
        CheckCamera();
        return m_kCamera;
    }

    private Transform? RigParent => m_kCamera is { } camera ? camera.transform.parent : null;

    public Vector3 Pos
    {
        get
        {
            CheckCamera();
            return RigParent is { } parent ? parent.TransformPoint(m_vPos) : m_vPos;
        }
        set
        {
            CheckCamera();
            m_vPos = RigParent is { } parent ? parent.InverseTransformPoint(value) : value;
        }
    }

    public Quaternion Rot
    {
        get
        {
            CheckCamera();
            return RigParent is { } parent ? parent.rotation * m_qRot : m_qRot;
        }
        set
        {
            CheckCamera();
            m_qRot = RigParent is { } parent ? Quaternion.Inverse(parent.rotation) * value : value;
        }
    }

    public Vector3 ParentPos
    {
        get
        {
            CheckCamera();
            if (RigParent is not { } parent) return Vector3.Zero;
            return parent.parent is { } grand ? grand.TransformPoint(m_vParentPos) : m_vParentPos;
        }
        set
        {
            CheckCamera();
            if (RigParent is not { } parent) return;
            m_vParentPos = parent.parent is { } grand ? grand.InverseTransformPoint(value) : value;
        }
    }

    public Quaternion ParentRot
    {
        get
        {
            CheckCamera();
            return RigParent is not null ? m_qParentRot : Quaternion.Identity;
        }
        set
        {
            CheckCamera();
            m_qParentRot = value;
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
        get => m_vParentPosOffset;
        set => m_vParentPosOffset = value;
    }

    public Quaternion RotOffset
    {
        get => m_qRotOffset;
        set => m_qRotOffset = value;
    }

    public float Fov
    {
        get => m_fFov;
        set => m_fFov = value;
    }

    public float FovOffset
    {
        get => m_fFovOffset;
        set => m_fFovOffset = value;
    }

    public void SaveFov()
    {
        CheckCamera();
        if (m_kCamera is { } camera) m_fSavedFov = camera.fieldOfView;
    }

    public float LoadFov() => m_fSavedFov;

    public Quaternion GetFinalRot() => m_qRot * m_qRotOffset * m_kTilt.GetGravityRotate();

    /// <summary>
    /// Hides (false) or shows (true) everything the camera draws. A second hide without a show in between keeps the
    /// mask saved by the first, so that the show after it gives the camera its layers back.
    /// </summary>
    public void ActiveCamera(bool active)
    {
        if (m_kCamera is not { } camera) return;
        if (!active)
        {
            if (m_iMaskCache != 0)
            {
                Debug.LogError("[ActiveCamera]MaskCache not zero");
            }
            else
            {
                m_iMaskCache = camera.cullingMask;
            }
            camera.cullingMask = 0;
        }
        else if (m_iMaskCache != 0)
        {
            camera.cullingMask = m_iMaskCache;
            m_iMaskCache = 0;
        }
    }

    public void StartCameraAnim(int animId, Action? onStop)
    {
        if (m_iAnimId != 0) m_kAnimStop?.Invoke();
        m_iAnimId = animId;
        m_kAnimStop = onStop;
    }

    public void StopCameraAnim(int animId)
    {
        if (animId != m_iAnimId) return;
        m_kAnimStop?.Invoke();
        m_iAnimId = 0;
        m_kAnimStop = null;
    }

    public void CreateBlackCamera()
    {
        CheckCamera();
        if (m_kBlackCamera is null || !m_kBlackCamera)
            m_kBlackCamera = SubCamera.CreateSubCamera("BattleCamera/CameraNode/Camera/BlackCamera", null);
    }

    public void ShowBlackCamera(bool show)
    {
        if (m_kBlackCamera is { } black && black) black.ShowSubCamera(show);
    }

    /// <summary>Follows the engine's main camera; true when it changed (and the base pose was read again).</summary>
    private bool CheckCamera()
    {
        var main = Camera.main;
        if (ReferenceEquals(m_kCamera, main)) return false;
        if (m_kCamera is { } old && old)
        {
            if (old.GetComponent<ResetCameraTransform>() is { } reset) reset.Reset();
            ActiveCamera(true);
        }
        else
        {
            m_iMaskCache = 0;
        }
        m_kCamera = main;
        if (main is not null)
        {
            m_kTilt.OnCameraChange(main);
            m_kFitter.OnCameraChange(main);
        }
        OnStart();
        return true;
    }
}
