using Kobalen.Client.Render;
using Kobalen.Engine;

namespace Kobalen.Client.World;

/// <summary>
/// A map scene's hold on its map camera control: gives it the map's bounds (the rectangle between the scene's
/// left-bottom and right-top corners on the ground) on the first frame, the scripts' tap and drag functions, and
/// keeps its gestures on exactly while this component is enabled.
/// </summary>
public sealed class GenericMapSceneCtrl : Behaviour
{
    public MapCameraCtrl? CameraCtrl = new();

    /// <summary>The scene's model root, for the scripts; the component does not use it.</summary>
    public Transform? ModelRoot;

    public Transform? _PointLB;
    public Transform? _PointRT;

    protected override void Start()
    {
        if (_PointLB is not { } lb || !lb || _PointRT is not { } rt || !rt || CameraCtrl is null) return;
        var (a, b) = (lb.position, rt.position);
        CameraCtrl.InitSceneBound([a.X, a.Z, b.X, b.Z]);
    }

    protected override void OnEnable() => CameraCtrl?.Begin();

    protected override void OnDisable() => CameraCtrl?.End();

    /// <summary>The functions the map camera control calls with a tapped object and with a drag step's x and z.</summary>
    public void SetRayActions(Action<GameObject>? tap, Action<float, float>? drag)
    {
        if (CameraCtrl is null) return;
        CameraCtrl.OnTapAction = tap;
        CameraCtrl.OnPanAction = drag;
    }
}
