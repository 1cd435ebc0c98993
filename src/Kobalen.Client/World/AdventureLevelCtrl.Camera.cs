using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Engine;
using Plane = Kobalen.Engine.Plane;

namespace Kobalen.Client.World;

/// <summary>
/// The level's follow camera and its cut transition. The camera is the game's camera module, or a sub camera that
/// draws the level's layers over the main camera. It keeps the own player at a fixed offset in x and y and at the
/// depth of <see cref="m_CameraOriginPos"/>, and stops where a limit object of the level comes into the horizontal
/// view: it stays at the position where that first happened until a position no longer shows the object.
/// </summary>
public sealed partial class AdventureLevelCtrl
{
    public const string SubCameraName = "PlayerCamera";

    /// <summary>Where the main camera was when the sub camera was made.</summary>
    public Vector3 m_MainCameraOrginPos;

    /// <summary>Own player position minus camera position, kept in x and y by the follow camera.</summary>
    public Vector3 m_CameraAndPlayerOffset = new(3.2f, -3f, 9.5f);

    /// <summary>Player position minus camera origin, used by <see cref="ResetCameraPos"/>.</summary>
    public Vector3 m_CameraPosOffset = new(-2f, -5.1f, 17.88f);

    /// <summary>Euler angles the camera takes in <see cref="ResetCameraPos"/>.</summary>
    public Vector3 m_CameraRot = new(10f, 0f, 0f);

    /// <summary>The camera origin; its z is the follow camera's depth.</summary>
    public Vector3 m_CameraOriginPos;

    private bool _bUseSubCamera;
    private SubCamera? _kSubCamera;
    private CameraModule? _kCameraModule;
    private readonly List<string> _kCameraLayerNames = new();
    private Vector3 _vCameraPosLeftLimit, _vCameraPosRightLimit;
    private GameObject? _kCameraPosLeftLimitObj, _kCameraPosRightLimitObj;
    private Vector3 _vLastOkLeftCameraPos, _vLastOkRightCameraPos;
    private bool _bUpdateCameraPos = true;

    /// <summary>The limit positions the scripts gave; the clamp goes by the limit objects only.</summary>
    public (Vector3 Left, Vector3 Right) CameraPosLimits => (_vCameraPosLeftLimit, _vCameraPosRightLimit);

    /// <summary>The camera positions recorded when a limit object came into view; zero when none is.</summary>
    public (Vector3 Left, Vector3 Right) LastOkCameraPos => (_vLastOkLeftCameraPos, _vLastOkRightCameraPos);

    /// <summary>Sets the camera up, then the transition's capture list: the UI camera and the level's cameras.</summary>
    public void InitLevel()
    {
        InitCamera();
        var host = WorldServices.Host;
        host.ClearSwitchCameras();
        if (ScreenUI.Camera() is { } uiCamera) host.AddSwitchCamera(uiCamera);
        if (_bUseSubCamera && _kSubCamera)
        {
            if (_kSubCamera!.Sub_Camera is { } sub) host.AddSwitchCamera(sub);
            if (_kSubCamera.LastMainCamera is { } main) host.AddSwitchCamera(main);
        }
        else if (_kCameraModule?.GetCamera() is { } moduleCamera)
        {
            host.AddSwitchCamera(moduleCamera);
        }
    }

    public void SetUseSubCamera(bool useSubCamera)
    {
        _bUseSubCamera = useSubCamera;
        InitCamera();
    }

    /// <summary>Adds a layer the level's camera draws; it counts from the next making of the sub camera or fetch of the module.</summary>
    public void AddCameraLayerNames(string name)
    {
        if (!_kCameraLayerNames.Contains(name)) _kCameraLayerNames.Add(name);
    }

    /// <summary>Puts the camera at its origin for a player at <paramref name="playerPos"/> and measures the offset from where it is.</summary>
    public void ResetCameraPos(Vector3 playerPos)
    {
        m_CameraOriginPos = playerPos - m_CameraPosOffset;
        SetCameraPos(m_CameraOriginPos);
        SetCameraRot(m_CameraRot);
        m_CameraAndPlayerOffset = playerPos - CurrentCameraPos();
    }

    public void SetUpdateCameraPosState(bool follow) => _bUpdateCameraPos = follow;

    /// <summary>The sub camera's own camera in sub camera mode, otherwise the camera module's.</summary>
    public Camera? GetSubCamera()
    {
        if (_bUseSubCamera && _kSubCamera) return _kSubCamera!.Sub_Camera;
        return _kCameraModule?.GetCamera();
    }

    public Camera? GetUICamera() => ScreenUI.Camera();

    public void SetCameraPosLimit(Vector3 left, Vector3 right)
    {
        _vCameraPosLeftLimit = left;
        _vCameraPosRightLimit = right;
    }

    public void SetCameraPosLeftLimit(Vector3 position) => _vCameraPosLeftLimit = position;

    public void SetCameraPosRightLimit(Vector3 position) => _vCameraPosRightLimit = position;

    public void SetCameraPosLeftLimitObj(GameObject? limit) => _kCameraPosLeftLimitObj = limit;

    public void SetCameraPosRightLimitObj(GameObject? limit) => _kCameraPosRightLimitObj = limit;

    public void ResetLastOkCameraPos()
    {
        _vLastOkLeftCameraPos = Vector3.Zero;
        _vLastOkRightCameraPos = Vector3.Zero;
    }

    public void DoSwitchScreen(float startDelay, float extraTime, bool autoCloseBlackBackground, Action? onFinished) =>
        WorldServices.Host.DoSwitchScreen(startDelay, extraTime, autoCloseBlackBackground, onFinished);

    public void SetSwitchScreenParam(int depthBits, int captureHeight) => WorldServices.Host.SetSwitchScreenParam(depthBits, captureHeight);

    public void SetSwitchScreenBlackBGShow(bool show) => WorldServices.Host.SetSwitchScreenBlackBGShow(show);

    public void SetSwitchScreenPrefabName(string cutTemplateName, string doorTemplateName) =>
        WorldServices.Host.SetSwitchScreenPrefabName(cutTemplateName, doorTemplateName);

    public void ReleaseSwitchScreen() => WorldServices.Host.ReleaseSwitchScreen();

    private void InitCamera()
    {
        if (_bUseSubCamera)
        {
            if (!_kSubCamera)
            {
                _kSubCamera = SubCamera.CreateSubCamera(SubCameraName, _kCameraLayerNames);
                _kSubCamera.SetSubCameraClearFlags((int)CameraClearFlags.Depth);
                m_MainCameraOrginPos = _kSubCamera.LastMainCamera is { } main ? main.transform.position : Vector3.Zero;
            }
            _kSubCamera!.ShowSubCamera(true);
            return;
        }
        if (_kCameraModule is not null || CameraModule.Find() is not { } module) return;
        _kCameraModule = module;
        if (module.GetCamera() is not { } camera) return;
        foreach (var name in _kCameraLayerNames) camera.cullingMask |= 1 << (LayerMask.NameToLayer(name) & 31);
    }

    private void SetCameraPos(Vector3 position)
    {
        if (_bUseSubCamera && _kSubCamera)
        {
            _kSubCamera!.SetMainCameraPos(position);
            return;
        }
        if (_kCameraModule is not { } module) return;
        module.Pos = position;
        if (module.GetCamera() is { } camera) camera.transform.position = position;
    }

    private void SetCameraRot(Vector3 euler)
    {
        if (_bUseSubCamera && _kSubCamera)
        {
            _kSubCamera!.SetMainCameraRot(euler);
            return;
        }
        if (_kCameraModule is not { } module) return;
        module.Rot = Rotation.Euler(euler);
        if (module.GetCamera() is { } camera) camera.transform.rotation = module.Rot;
    }

    private Vector3 CurrentCameraPos()
    {
        if (_bUseSubCamera && _kSubCamera) return _kSubCamera!.LastMainCamera is { } main ? main.transform.position : Vector3.Zero;
        return _kCameraModule?.Pos ?? Vector3.Zero;
    }

    /// <summary>One frame of the follow camera for a player at <paramref name="player"/>.</summary>
    private void FollowCamera(Vector3 player)
    {
        var proposed = new Vector3(player.X - m_CameraAndPlayerOffset.X, player.Y - m_CameraAndPlayerOffset.Y, m_CameraOriginPos.Z);
        SetCameraPos(ClampToLimits(proposed));
    }

    /// <summary>
    /// The proposed camera position, or the one recorded when a limit object came into the horizontal view of the
    /// main camera (the left object first; the right one only while the left is out of view).
    /// </summary>
    private Vector3 ClampToLimits(Vector3 proposed)
    {
        if (Camera.main is { } camera)
        {
            int w = Screen.width, h = Screen.height;
            var centre = camera.ScreenPointToRay(new Vector3(w / 2, h / 2, 0f));
            var left = camera.ScreenPointToRay(new Vector3(0f, h / 2, 0f));
            var right = camera.ScreenPointToRay(new Vector3(w, h / 2, 0f));
            var view = new Plane(left.origin, centre.origin + camera.transform.forward, right.origin);
            if (_kCameraPosLeftLimitObj && InView(_kCameraPosLeftLimitObj!, proposed, left, centre, view))
                return Pin(ref _vLastOkLeftCameraPos, proposed);
            if (_kCameraPosRightLimitObj && InView(_kCameraPosRightLimitObj!, proposed, right, centre, view))
                return Pin(ref _vLastOkRightCameraPos, proposed);
        }
        ResetLastOkCameraPos();
        return proposed;
    }

    private static Vector3 Pin(ref Vector3 recorded, Vector3 proposed)
    {
        if (recorded != Vector3.Zero) return recorded;
        recorded = proposed;
        return proposed;
    }

    /// <summary>Whether the limit object, seen from <paramref name="proposed"/>, lies within the half angle of the side ray.</summary>
    private static bool InView(GameObject limit, Vector3 proposed, Ray side, Ray centre, Plane view)
    {
        var position = limit.transform.position;
        var toLimit = Vectors.ProjectOnPlane(new Vector3(position.X - proposed.X, 0f, position.Z - proposed.Z), view.normal);
        float half = Acos(Vector3.Dot(side.direction, centre.direction));
        float angle = Acos(Vector3.Dot(Vectors.Normalized(toLimit), centre.direction));
        return half > angle;
    }

    // Unit vectors' dot products can stray just past ±1, where the arc cosine is not defined.
    private static float Acos(float cosine) => MathF.Acos(Math.Clamp(cosine, -1f, 1f));
}
