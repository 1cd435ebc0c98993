/*
 * Checks the follow camera and its configuration: the default curve, the shared zoom, following,
 * blocking walls, changes of target and the hand-over from an animation. The constructor puts a
 * camera under a rig that carries both the configuration object and the HeadLookCamera, makes a
 * player and steps one frame. A test then calls SetTarget, changes the target or the settings, and
 * steps frames before it reads the camera's transform or the module. The zoom in
 * Patch_DistancePect is static and shared by all the cameras; the bed sets it to 0 before a rig
 * wakes.
 */
using System.Numerics;
using Kobalen.Client.Render;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Rendering;

[Collection(GlobalStateCollection.Name)]
public sealed class FollowCameraTests : IDisposable
{
    private readonly CameraTestBed _bed = new();
    private readonly Camera _camera;
    private readonly HeadLookCamera _follow;
    private readonly HeadLookCameraConfigObj _config;
    private readonly GameObject _player;

    public FollowCameraTests()
    {
        _camera = _bed.MainCamera(new Vector3(0, 5, -10));
        var rig = _camera.transform.parent!.gameObject;
        _config = rig.AddComponent<HeadLookCameraConfigObj>();
        _config.m_Config.m_HeadLookCameraType = HeadLookCameraType.Player;
        _follow = rig.AddComponent<HeadLookCamera>();
        _player = new GameObject("Player");
        _bed.Frame();
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_copied_record_keeps_the_defaults_of_what_is_not_copied()
    {
        var source = new HeadLookCameraConfig { m_ChangeSpeed = 3f, m_DistancePectMin = 40f, m_CameraFOV = 60f, m_Level = 4, m_Name = "x" };
        var copy = new HeadLookCameraConfig(source);
        // Of these five only the field of view is copied; speed 1, minimum 20, level 0 and no name
        // are the defaults of a new record.
        Assert.Equal((1f, 20f, 60f, 0, null), (copy.m_ChangeSpeed, copy.m_DistancePectMin, copy.m_CameraFOV, copy.m_Level, copy.m_Name));
    }

    [Fact]
    public void Waking_builds_the_default_curve_and_sets_the_shared_zoom_once()
    {
        Assert.Equal(50f, HeadLookCamera.Patch_DistancePect);
        var curve = _config.m_Curve!;
        Assert.Equal(3, curve.pointCount);
        Assert.Equal(new Vector3(0, -3, -18), curve[1]!.localPosition);
        Assert.Equal(new Vector3(0, -2, 0), curve[2]!.handle1);
        Assert.Same(_config.CurveRootObj.transform, _config.transform.GetChild(0));
        HeadLookCamera.Patch_DistancePect = 70f;
        // A second camera that wakes leaves a zoom already set alone, so the player's 70 survives
        // a new rig.
        new GameObject("Other").AddComponent<HeadLookCamera>();
        Assert.Equal(70f, HeadLookCamera.Patch_DistancePect);
    }

    [Fact]
    public void Curve_input_of_another_shape_leaves_the_curve_alone_and_a_kept_curve_survives()
    {
        var before = _config.m_Curve![1]!.localPosition;
        // A point takes two vectors, so neither three vectors nor the single point of the next
        // call match the curve's three points. LoadToCurve has no such condition and replaces the
        // curve.
        _config.LerpToNewCurve([Vector3.One, Vector3.One, Vector3.One], 1f);
        _config.LerpToNewCurve([Vector3.One, Vector3.One], 1f);
        Assert.Equal(before, _config.m_Curve[1]!.localPosition);
        _config.LoadToCurve([Vector3.One, Vector3.UnitY]);
        Assert.Equal(1, _config.m_Curve.pointCount);

        var other = new GameObject("Building");
        var root = new GameObject("CurveRoot");
        root.transform.SetParent(other.transform, false);
        var kept = root.AddComponent<Kobalen.Client.Common.BezierCurve>();
        // The point is added before the configuration object, which finds the existing child by
        // its name and keeps its curve instead of building the default of three points.
        kept.AddPointAt(new Vector3(5, 5, 5), true);
        var obj = other.AddComponent<HeadLookCameraConfigObj>();
        obj.HasCurve = true;
        Assert.Equal(1, obj.m_Curve!.pointCount);
        obj.HasCurve = false;
        Assert.Null(other.transform.Find("CurveRoot"));
    }

    [Theory]
    [InlineData(5000f, 100f)]
    [InlineData(-5000f, 20f)]
    [InlineData(100f, 52f)]
    public void Zooming_is_clamped_to_100_and_to_the_targets_minimum(float offset, float expected)
    {
        _follow.SetTarget(_player.transform, null, false);
        // The zoom starts at 50 and an offset counts for a fiftieth: 50 + 100 * 0.02 = 52. The
        // lower limit of 20 is the record's default minimum.
        _follow.ChangeCameraDistanceByOffset(offset);
        Assert.Equal(expected, HeadLookCamera.Patch_DistancePect, 3);
    }

    [Fact]
    public void The_camera_follows_the_target_along_the_curve_and_looks_at_it()
    {
        _follow.SetTarget(_player.transform, null, false);
        _follow.tempCameraChangeSpeed = 10f;
        _follow.ChangeCameraImmediately = true;
        _bed.Frame();
        var start = _camera.transform.position;
        _player.transform.position = new Vector3(10, 0, 0);
        _bed.Frame(240);
        var moved = _camera.transform.position;
        Assert.InRange(moved.X - start.X, 9f, 11f);
        var look = _player.transform.position - moved;
        // A dot product of 0.98 allows about 11 degrees between the view and the line to the
        // player.
        Assert.True(Vector3.Dot(Vector3.Normalize(look), _camera.transform.forward) > 0.98f);
        Assert.True(moved.Y >= _player.transform.position.Y);
    }

    [Fact]
    public void The_nearest_collider_tagged_Block_01_pulls_the_camera_in_and_holds_its_rotation()
    {
        _follow.IsUseCameraBlock = true;
        _follow.SetTarget(_player.transform, null, false);
        _follow.tempCameraChangeSpeed = 60f;
        _follow.ChangeCameraImmediately = true;
        _bed.Frame(30);
        var free = _camera.transform.position;
        var away = Vector3.Normalize(free - _player.transform.position);
        // The wall at 2 has no block tag and is passed over. Of the tagged ones at 4 and 6 the
        // nearer decides, so the camera ends close to 4, whose near face is at 3.75.
        Wall(_player.transform.position + away * 2f, "Untagged");
        var block = Wall(_player.transform.position + away * 4f, HeadLookCamera.BlockTag);
        Wall(_player.transform.position + away * 6f, HeadLookCamera.BlockTag);
        var rotation = _camera.transform.rotation;
        _bed.Frame(60);
        float distance = Vector3.Distance(_camera.transform.position, _player.transform.position);
        Assert.InRange(distance, 3.3f, 4.2f);
        Assert.True(Rotation.Angle(rotation, _camera.transform.rotation) < 0.5f);
        EngineObject.Destroy(block);
        _bed.Frame();
    }

    private static GameObject Wall(Vector3 at, string tag)
    {
        var wall = new GameObject("Wall " + at) { tag = tag };
        wall.transform.position = at;
        wall.transform.localScale = new Vector3(6, 6, 0.5f);
        // Turning the thin side along the line from the origin makes the wall face a player who
        // stands there; for a player elsewhere it would stand askew.
        wall.transform.rotation = Rotation.LookRotation(at);
        wall.AddComponent<BoxCollider>();
        // Passes the wall's placement to physics now, so the camera's next check for blocks meets
        // it where it stands.
        Physics.SyncTransforms();
        return wall;
    }

    [Fact]
    public void Leaving_a_point_target_for_the_player_copies_the_framing_at_once()
    {
        var point = new HeadLookCameraConfig { m_HeadLookCameraType = HeadLookCameraType.Point, m_CameraFOV = 30f, m_ChangeSpeed = 2f };
        _follow.SetTarget(_player.transform, null, false);
        _bed.Frame(2);
        _follow.SetTarget(_player.transform, point, false);
        _bed.Frame();
        // One frame at speed 2 has only begun to ease from 45 towards 30. Going back to the player
        // is not eased: the next frame shows exactly 45.
        Assert.InRange(_follow.NowConfig!.m_CameraFOV, 44f, 45f);
        _follow.SetTarget(_player.transform, null, false);
        _bed.Frame();
        Assert.Equal(45f, _follow.NowConfig.m_CameraFOV, 3);
    }

    [Fact]
    public void A_take_over_starts_where_the_animation_left_the_camera()
    {
        _follow.SetTarget(_player.transform, null, false);
        _follow.CameraAniState(true, false);
        Assert.False(_bed.Module.Enable);
        // Stands in for the animation, which moves the camera while the module is switched off.
        _camera.transform.position = new Vector3(0, 30, -30);
        _follow.CameraAniState(false, false);
        Assert.True(_bed.Module.Enable);
        // Checked before a frame runs: the module takes over the camera's position inside the
        // call, so the view does not jump.
        CameraModuleTests.AssertClose(new Vector3(0, 30, -30), _bed.Module.Pos);
        _bed.Frame();
        Assert.InRange(_follow.tempCameraChangeSpeed, 1f, 10f);
    }

    [Theory]
    [InlineData(1f, 6f)]
    [InlineData(0.5f, 3f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    public void The_path_point_walks_a_chain_of_cubic_segments(float t, float expectedX)
    {
        // Seven points make two cubic segments that share point 3, so t = 0.5 falls on that joint.
        // Even spacing makes X equal to 6t, and a t below 0 is held at the start.
        Vector3[] points = [.. Enumerable.Range(0, 7).Select(i => new Vector3(i, 0, 0))];
        Assert.Equal(expectedX, HeadLookCamera.getPoint(points, t).X, 4);
    }
}
