using Kobalen.Client.Render;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>
/// Darkens the screen: the black sub-camera comes on and its plane fades in over <see cref="FadeTime"/>, then
/// every active root object of the active scene is switched off (objects outside that scene, and the engine's own
/// helpers marked <see cref="HideFlags.HideAndDontSave"/>, are left alone). The stop, and a pause, give it all back,
/// keeping the main camera the one that was main while the scene was off; the resume after a pause hides it again
/// as it was, with the plane as dark as the fade had made it.
/// </summary>
public class StageCmdHideScene : StageCmdBase
{
    public const string PlanePath = "BlackCamera/Screen_Black/Plane001";
    public const string TintColor = "_TintColor";

    private static readonly List<GameObject> s_kRootList = new();

    public float FadeTime;

    private CameraModule? _kCameraModule;
    private float _fElapsed;
    private float _fPlaneAlpha;
    private MaterialPropertyBlock _kPropertyBlock = new();
    private MeshRenderer? _kPlaneRenderer;
    private readonly List<GameObject> _kHiddenRoots = new();
    private bool _bRootsHidden;

    public override void Init(StageCmdTimeLineCtrl timeline)
    {
        base.Init(timeline);
        _kCameraModule = CameraModule.Find();
        _fElapsed = 0f;
        _fPlaneAlpha = 0f;
        _kPlaneRenderer = null;
        var plane = _kCameraModule?.GetCamera()?.transform.Find(PlanePath);
        if (plane == null)
        {
            Debug.LogError("StageCmdHideScene can't find Plane001.");
            return;
        }
        _kPlaneRenderer = plane.GetComponent<MeshRenderer>();
        _kPropertyBlock = new MaterialPropertyBlock();
        _kPlaneRenderer?.GetPropertyBlock(_kPropertyBlock);
    }

    public override void Play()
    {
        base.Play();
        ApplyHide(true);
    }

    public override void Stop(bool immediate)
    {
        base.Stop(immediate);
        ApplyHide(false);
    }

    public override void OnPause(bool pause)
    {
        if (pause == m_bPause) return;
        base.OnPause(pause);
        ApplyHide(!pause);
        // The fade goes on from where it was, and a finished fade keeps the darkness it reached.
        if (!pause) SetPlaneAlpha(_fPlaneAlpha);
    }

    protected override void Update()
    {
        if (!m_bPlaying || m_bPause) return;
        if (FadeTime > 0f && _fElapsed < FadeTime)
        {
            _fPlaneAlpha = Math.Clamp(_fElapsed / FadeTime, 0f, 1f);
            SetPlaneAlpha(_fPlaneAlpha);
        }
        else if (!_bRootsHidden)
        {
            _bRootsHidden = true;
            SceneManager.GetActiveScene().GetRootGameObjects(s_kRootList);
            for (int i = s_kRootList.Count - 1; i >= 0; i--)
            {
                var root = s_kRootList[i];
                if (root.hideFlags == HideFlags.HideAndDontSave || !root.activeSelf) continue;
                root.SetActive(false);
                _kHiddenRoots.Add(root);
            }
            s_kRootList.Clear();
        }
        _fElapsed += FrameTime;
    }

    private void ApplyHide(bool hide)
    {
        if (hide)
        {
            _bRootsHidden = false;
            _kHiddenRoots.Clear();
            _kCameraModule?.ShowBlackCamera(true);
        }
        else
        {
            _kCameraModule?.ShowBlackCamera(false);
            // The main camera is the one switched on last: a camera among the roots given back would take over
            // from the one that showed the battle while the scene was off (and the world-space texts drawn
            // through it), so that one is switched on again after them.
            var main = Camera.main;
            for (int i = _kHiddenRoots.Count - 1; i >= 0; i--)
                if (_kHiddenRoots[i]) _kHiddenRoots[i].SetActive(true);
            _kHiddenRoots.Clear();
            if (main && main!.isActiveAndEnabled && !ReferenceEquals(Camera.main, main))
            {
                main.enabled = false;
                main.enabled = true;
            }
        }
        SetPlaneAlpha(0f);
    }

    private void SetPlaneAlpha(float alpha)
    {
        if (_kPlaneRenderer == null) return;
        var tint = _kPropertyBlock.GetVector(TintColor);
        _kPropertyBlock.SetColor(TintColor, new Color(tint.X, tint.Y, tint.Z, alpha));
        _kPlaneRenderer.SetPropertyBlock(_kPropertyBlock);
    }
}
