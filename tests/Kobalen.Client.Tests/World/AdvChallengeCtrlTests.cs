/*
 * Sets up the adventure map, its camera curve and a challenge view with boss and camera anchors,
 * then checks how AdvChallengeCtrl hands control to and fro between view and map. Focus switches
 * the map off and places the camera; Back flies it to the curve and only then switches the map on.
 * The map's tap recognizer is governed separately, by EnableCtrl, so the tests watch it through
 * MapTaps apart from the map's enabled flag. Camera moves go to the bed's camera module first and
 * reach the real camera on the next frame.
 */
using System.Numerics;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Client.Tests.Rendering;
using Kobalen.Client.World;
using Kobalen.Engine;
using Kobalen.Testing;

namespace Kobalen.Client.Tests.World;

/// <summary>The challenge view on the map: focusing boss anchors, flying back to the curve, its mode switch and its taps.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class AdvChallengeCtrlTests : IDisposable
{
    private readonly CameraTestBed _bed = new();
    private readonly AdventureMapCtrl _map;
    private readonly AdvChallengeCtrl _view;
    private readonly GameObject _entrance;
    private readonly Transform _bosses;
    private readonly Transform _focusAnchor;

    public AdvChallengeCtrlTests()
    {
        _bed.MainCamera(Vector3.Zero, withRig: false);
        var curve = new GameObject("MapCurve").AddComponent<BezierCurve>();
        // The curve starts at (0, 10, -20); that is the pose the camera must reach after Back.
        curve.AddPointAt(new Vector3(0f, 10f, -20f), local: false).direction = new Vector3(30f, 0f, 0f);
        curve.AddPointAt(new Vector3(100f, 10f, -20f), local: false).direction = new Vector3(30f, 0f, 0f);
        _map = new GameObject("FileIsland").AddComponent<AdventureMapCtrl>();
        _map.IsCanMoveCamera = true;

        var root = new GameObject("ChallengeView");
        // The root stays inactive while the component is added and its references are filled in,
        // so it starts up at SetActive(true) with everything in place.
        root.SetActive(false);
        _view = root.AddComponent<AdvChallengeCtrl>();
        var anchors = Child(root.transform, "CameraAnchors", Vector3.Zero);
        // Only boss 2 has a camera anchor, while bosses 1 and 2 both have a boss anchor. The two
        // groups are looked up separately, under the same names.
        _focusAnchor = Child(anchors, "boss_2", new Vector3(40f, 6f, 12f));
        _focusAnchor.rotation = Rotation.Euler(20f, 45f, 0f);
        _bosses = Child(root.transform, "BossAnchors", Vector3.Zero);
        Child(_bosses, "boss_1", new Vector3(30f, 0f, 20f));
        Child(_bosses, "boss_2", new Vector3(40f, 0f, 20f));
        _bosses.gameObject.SetActive(false);
        _entrance = new GameObject("MapFuncEnter");
        var lerp = new GameObject("CameraLerp").AddComponent<LerpMoveCamera>();
        lerp.m_fSpeed = 0.2f;
        _view.m_kMapCtrl = _map;
        _view.m_kMapFuncEnter = _entrance;
        _view.m_kBossAnchors = _bosses;
        _view.m_kCamLerp = lerp;
        root.SetActive(true);
        // Past the click debounce's first interval, which counts from game time 0.
        _bed.Frame(15);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The parent is set first and the world position after it, so the given position holds
    /// wherever the parent stands.
    /// </summary>
    private static Transform Child(Transform parent, string name, Vector3 position)
    {
        var child = new GameObject(name).transform;
        child.SetParent(parent, false);
        child.position = position;
        return child;
    }

    /// <summary>
    /// Counts the registered tap recognizers less one, which does not belong to the map. The result
    /// is 1 while the map listens for taps and 0 while it does not.
    /// </summary>
    private int MapTaps => Gestures.recognizers.Count(r => r is TapRecognizer) - 1;

    [Fact]
    public void Focus_places_the_camera_on_the_anchor_at_once_and_Back_flies_it_to_the_curve_pose_and_switches_the_map_on()
    {
        _view.Focus(2, true);
        Assert.Equal(new Vector3(40f, 6f, 12f), _bed.Module.Pos);
        Assert.False(_map.enabled);
        // The module holds the new position straight away; the camera object takes it over during
        // this frame.
        _bed.Frame();
        Assert.Equal(new Vector3(40f, 6f, 12f), Camera.main!.transform.position);
        Assert.True(Rotation.Angle(Rotation.Euler(20f, 45f, 0f), Camera.main.transform.rotation) < 0.1f);
        // Half a second more shows that nothing, the map included, pulls the camera back to the
        // curve while a boss is focused.
        _bed.Frame(30);
        Assert.False(_map.enabled);
        Assert.Equal(new Vector3(40f, 6f, 12f), _bed.Module.Pos);

        _view.Back();
        // The flight has only begun: switching the map on now would let it take the camera over
        // before it has arrived.
        Assert.False(_map.enabled);
        Assert.Equal(0, MapTaps);
        Assert.True(Patience.Until(() => _map.enabled, () => _bed.Frame()), "the camera did not arrive back");
        Assert.True(Vector3.Distance(new Vector3(0f, 10f, -20f), _bed.Module.Pos) < 0.01f, $"back at {_bed.Module.Pos}");
    }

    [Fact]
    public void Back_without_a_focus_switches_the_map_on_at_once_with_its_taps_off()
    {
        // The map is switched off by hand with no boss focused, so there is no flight to wait for.
        // Back enables the map but leaves its taps off; those return when EnableCtrl is set to
        // false.
        _map.enabled = false;
        _view.Back();
        Assert.True(_map.enabled);
        Assert.Equal(0, MapTaps);
    }

    [Fact]
    public void Focus_on_an_index_without_an_anchor_does_nothing()
    {
        _bed.Module.Pos = new Vector3(1f, 1f, 1f);
        _view.Focus(9, true);
        Assert.True(_map.enabled);
        Assert.Null(_view.FocusedAnchor);
    }

    [Fact]
    public void The_challenge_control_hides_the_entrance_shows_the_anchors_and_stops_the_map_taps_and_back()
    {
        Assert.Equal(1, MapTaps);
        _view.EnableCtrl = true;
        Assert.False(_entrance.activeSelf);
        Assert.True(_bosses.gameObject.activeSelf);
        Assert.Equal(0, MapTaps);
        // Switched off by hand so that clearing EnableCtrl has to switch the map on itself.
        _map.enabled = false;
        _view.EnableCtrl = false;
        Assert.True(_entrance.activeSelf);
        Assert.False(_bosses.gameObject.activeSelf);
        Assert.True(_map.enabled);
        Assert.Equal(1, MapTaps);

        Assert.Equal("boss_1", _view.GetBossAnchor(1)!.name);
        Assert.Null(_view.GetBossAnchor(3));
        // The property can only be written, so its state shows through its effects on the
        // entrance, anchors and taps.
        Assert.False(typeof(AdvChallengeCtrl).GetProperty(nameof(AdvChallengeCtrl.EnableCtrl))!.CanRead);
    }

    [Fact]
    public void Without_the_map_entrance_the_challenge_control_changes_nothing()
    {
        // The setter needs the entrance before it does anything: without it, neither the anchors
        // nor the taps change, so no half-switched state arises.
        _view.m_kMapFuncEnter = null;
        _view.EnableCtrl = true;
        Assert.False(_bosses.gameObject.activeSelf);
        Assert.Equal(1, MapTaps);
    }

    /// <summary>
    /// Transforms are pushed to physics at once, so a ray cast in the next frame meets the box at
    /// its new place and size.
    /// </summary>
    private static GameObject Box(string name, int layer, float z)
    {
        var box = new GameObject(name) { layer = layer };
        box.transform.position = new Vector3(0f, 0f, z);
        box.transform.localScale = new Vector3(3f, 3f, 1f);
        box.AddComponent<BoxCollider>();
        Physics.SyncTransforms();
        return box;
    }

    /// <summary>
    /// A tap takes three frames: finger down, finger up, and one without touches so the next tap
    /// starts as a new one. Touch is a value, so the changed copy is written back into the list.
    /// </summary>
    private void Tap()
    {
        var touches = _bed.Backend.Input.Touches;
        touches.Clear();
        touches.Add(new Touch { fingerId = 0, position = new Vector2(667f, 375f), phase = TouchPhase.Began });
        _bed.Frame();
        touches[0] = touches[0] with { phase = TouchPhase.Ended };
        _bed.Frame();
        touches.Clear();
        _bed.Frame();
    }

    [Fact]
    public void Taps_report_challenge_objects_on_their_layer_only_without_waiting_for_the_click_debounce_until_a_reset()
    {
        // With the camera at the origin and the map kept from moving it, both boxes lie straight
        // ahead under the tap. The nearer Scenery is on another layer and must neither be reported
        // nor hide the boss behind it.
        _bed.Module.Pos = Vector3.Zero;
        _bed.Module.Rot = Quaternion.Identity;
        _map.IsCanMoveCamera = false;
        _bed.Frame();
        Box("Scenery", 0, 10f);
        Box("Boss_Challenge_2", AdvChallengeCtrl.ChallengeLayer, 20f);
        var taps = new List<string>();
        _view.TapAction = (_, name) => taps.Add(name);
        Tap();
        Assert.Equal(["Boss_Challenge_2"], taps);
        // Starts the shared click debounce just before the second tap, which must be reported all
        // the same.
        DelayLuaFun.SetNow();
        Tap();
        Assert.Equal(2, taps.Count);

        _view.Reset();
        // Twenty frames outlast the debounce, so the missing third report comes from the reset
        // alone.
        _bed.Frame(20);
        Tap();
        Assert.Equal(2, taps.Count);
        Assert.Null(_view.TapAction);
    }
}
