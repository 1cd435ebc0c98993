/*
 * Checks helpers that place and order things on screen: the row of render texture cameras, a bar
 * that follows its parent, rows of cards, angle bounds and sorting layers. Bars and sorting
 * controllers work during a frame, so their tests set fields and positions first, call Step and
 * then read the result. SetLayerSelf and SmoothTranslateSort are called directly and act within
 * the call, apart from the slide of the cards. The cameras, the texture format and PanelTable are
 * static, so the tests that touch them clear or restore them.
 */
using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.Actors;

public sealed class RenderTextureCameraTests : ActorTest
{
    /// <summary>
    /// Looking up a new id creates its camera, so the order of these calls decides the order in the
    /// row.
    /// </summary>
    private static float X(int id) => RTCameraCtrl.GetRTCamreaObj(id)!.transform.localPosition.X;

    [Fact]
    public void Cameras_stand_in_a_row_and_the_row_starts_again_only_when_it_is_empty()
    {
        var first = RTCameraCtrl.GetRTCamreaObj(1)!;
        Assert.Same(first, RTCameraCtrl.GetRTCamreaObj(1));
        Assert.Equal(new Vector3(10f, -200f, 0f), first.transform.localPosition);
        Assert.Equal(RTCameraCtrl.RootName, first.transform.parent!.name);
        Assert.Equal([10f, 20f, 30f], new[] { X(1), X(2), X(3) });

        // The gap at 20 is not filled again: the next camera goes to 40, one step of 10 past the
        // last. Once the count is 0 the row restarts at 10.
        RTCameraCtrl.DeleteRTCameraObj(2);
        Assert.Equal(40f, X(4));
        foreach (int id in new[] { 1, 3, 4 }) RTCameraCtrl.DeleteRTCameraObj(id);
        Assert.Equal(0, RTCameraCtrl.Count);
        Assert.Equal(10f, X(5));
        RTCameraCtrl.DeleteRTCameraObj(5);
    }

    [Fact]
    public void A_camera_draws_only_the_render_texture_layer_on_a_clear_background_and_hides_on_request()
    {
        // The field of view is read when a camera is made: camera 7 keeps 30 after the change, and
        // camera 8 gets 45.
        RTCameraCtrl.CamFov = 30;
        var camera = RTCameraCtrl.GetRTCamrea(7)!;
        RTCameraCtrl.CamFov = 45;
        Assert.Equal(LayerMask.GetMask("UIRT"), camera.cullingMask);
        Assert.Equal(CameraClearFlags.SolidColor, camera.clearFlags);
        Assert.Equal(0f, camera.backgroundColor.a);
        Assert.Equal((0.3f, 10f, 30f, false, false), (camera.nearClipPlane, camera.farClipPlane, camera.fieldOfView, camera.allowHDR, camera.allowMSAA));
        Assert.Equal(45f, RTCameraCtrl.GetRTCamrea(8)!.fieldOfView);

        RTCameraCtrl.HideRTCameraObj(7);
        Assert.False(RTCameraCtrl.GetRTCamreaObj(7)!.activeSelf);
        RTCameraCtrl.DeleteRTCameraObj(7);
        RTCameraCtrl.DeleteRTCameraObj(8);
    }

    [Fact]
    public void Only_an_OpenGL_ES_3_device_takes_another_texture_format()
    {
        // Assigning another format raises no error; the value simply stays ARGB32 while the OpenGL
        // ES 3 flag is off.
        RTCameraCtrl.rt_texture_format = RenderTextureFormat.ARGBHalf;
        Assert.Equal(RenderTextureFormat.ARGB32, RTCameraCtrl.rt_texture_format);
        RTCameraCtrl.GraphicsInterfaceIsGles3 = true;
        RTCameraCtrl.rt_texture_format = RenderTextureFormat.ARGBHalf;
        Assert.Equal(RenderTextureFormat.ARGBHalf, RTCameraCtrl.rt_texture_format);
        RTCameraCtrl.GraphicsInterfaceIsGles3 = false;
        RTCameraCtrl.rt_texture_format = RenderTextureFormat.ARGB32;
    }
}

public sealed class HpBarAndCardRowTests : ActorTest
{
    private static (Camera Camera, Transform Parent, HpBarFollow3DGameObject Bar) Bar(float parentScale, float distance)
    {
        // The camera is left at the origin looking along +z, so the parent's z is its distance
        // from the camera.
        var camera = new GameObject("Main") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var parent = new GameObject("Doll").transform;
        parent.localScale = new Vector3(parentScale);
        parent.position = new Vector3(0f, 0f, distance);
        var bar = new GameObject("Bar").AddComponent<HpBarFollow3DGameObject>();
        bar.transform.SetParent(parent, false);
        return (camera, parent, bar);
    }

    /// <summary>
    /// The local scale makes up for the parent's: 0.003768 × 2 = 0.007536, so the bar has the same
    /// world scale in both cases.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.007536)]
    [InlineData(2f, 0.003768)]
    public void A_bar_ten_units_away_keeps_its_screen_size_under_any_parent_scale(float parentScale, double expected)
    {
        var (_, _, bar) = Bar(parentScale, 10f);
        Step();
        Assert.Equal(expected, bar.transform.localScale.X, 5);
        Assert.Equal(new Vector3(0f, 0f, 10f), bar.transform.position);
    }

    [Fact]
    public void A_bar_follows_its_offset_and_faces_the_camera()
    {
        var (camera, parent, bar) = Bar(1f, 10f);
        camera.transform.rotation = Rotation.Euler(20f, 0f, 0f);
        // The offset is added along the world's axes: (3, 0, 10) + (0, 2, 0) = (3, 2, 10),
        // untouched by the camera's tilt of 20 degrees.
        bar.SetTransformOffset(new Vector3(0f, 2f, 0f));
        parent.position = new Vector3(3f, 0f, 10f);
        Step();
        Assert.True(Vector3.Distance(new Vector3(3f, 2f, 10f), bar.transform.position) < 1e-4f);
        Assert.True(Quaternion.Dot(camera.transform.rotation, bar.transform.rotation) > 0.9999f);
    }

    [Fact]
    public void A_bar_at_the_camera_keeps_a_finite_scale_and_recovers_when_it_moves_away()
    {
        // A scale proportional to the distance would be zero here. The second step shows that
        // nothing of this frame sticks: at 10 units the bar has the same 0.007536 as one that was
        // never at the camera.
        var (_, parent, bar) = Bar(1f, 0f);
        Step();
        Assert.True(float.IsFinite(bar.transform.localScale.X) && bar.transform.localScale.X > 0f);
        parent.position = new Vector3(0f, 0f, 10f);
        Step();
        Assert.Equal(0.007536, bar.transform.localScale.X, 5);
    }

    private static (SmoothTranslateSortObj Row, RectTransform[] Cards) Row(int count)
    {
        var row = new GameObject("Row").AddComponent<RectTransform>().gameObject.AddComponent<SmoothTranslateSortObj>();
        var cards = Enumerable.Range(0, count).Select(i =>
        {
            var card = new GameObject("Card" + i).AddComponent<RectTransform>();
            card.SetParent(row.transform, false);
            return card;
        }).ToArray();
        return (row, cards);
    }

    [Fact]
    public void Visible_cards_line_up_from_the_left_and_a_hidden_card_takes_no_slot()
    {
        var (row, cards) = Row(4);
        cards[1].gameObject.SetActive(false);
        row.SmoothTranslateSort(true);
        // Slots start at -640 and lie 148 apart. With card 1 hidden, cards 2 and 3 take slots 1
        // and 2, and the hidden card keeps its 0.
        Assert.Equal([-640f, -492f, -344f], new[] { cards[0], cards[2], cards[3] }.Select(c => c.localPosition.X));
        Assert.Equal(0f, cards[1].localPosition.X);
    }

    [Fact]
    public void Cards_slide_to_their_slots_in_a_tenth_of_a_second_and_cards_in_place_do_not_move()
    {
        var (row, cards) = Row(3);
        row.SmoothTranslateSort(true);
        // The argument true places the cards at once, false lets them slide by a
        // TweenLocalPosition; a card already in its slot gets no tween.
        row.SmoothTranslateSort(false);
        Assert.All(cards, c => Assert.Null(c.GetComponent<TweenLocalPosition>()));

        cards[0].gameObject.SetActive(false);
        row.SmoothTranslateSort(false);
        Assert.NotNull(cards[1].GetComponent<TweenLocalPosition>());
        Assert.Equal(-492f, cards[1].localPosition.X);
        Step(3);
        Assert.Equal([-640f, -492f], new[] { cards[1], cards[2] }.Select(c => c.localPosition.X));
    }

    [Fact]
    public void Angle_bounds_move_as_a_whole_and_keep_their_size()
    {
        var bounds = new AngleBounds(10f, 50f);
        Assert.Equal((30f, 20f, 40f), (bounds.center, bounds.extents, bounds.size));
        // Setting min shifts the range with its size of 40: 0 to 40, centre 20. SetMax does the
        // same from the other end: 100 - 40 = 60.
        bounds.min = 0f;
        Assert.Equal((40f, 20f), (bounds.max, bounds.center));
        bounds.SetMax(100f);
        Assert.Equal(60f, bounds.min);

        var resized = new AngleBounds(10f, 50f) { size = 10f };
        Assert.Equal((5f, 15f, 50f), (resized.extents, resized.center, resized.max));
        resized.SetMin(0f);
        Assert.Equal(10f, resized.max);
        Assert.Equal("AngleBounds: center[5],extents[5],min[0],max[10]", resized.ToString());
        Assert.Equal((0f, 0f, 0f), (new AngleBounds().min, new AngleBounds().max, new AngleBounds().extents));
    }
}

public sealed class SortingLayerTests : ActorTest
{
    /// <summary>
    /// The target starts without a canvas; the nearest one above it is the panel's, on layer Top
    /// with order panelOrder. Unless a fixed panel id is set, that is the base to which
    /// orderOpValue is added.
    /// </summary>
    private static (GameObject Panel, GameObject Target) Panel(int panelOrder = 200)
    {
        var root = new GameObject("UIRoot");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var panel = new GameObject("Panel");
        panel.transform.SetParent(root.transform, false);
        var canvas = panel.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingLayerName = "Top";
        canvas.sortingOrder = panelOrder;
        var target = new GameObject("Target");
        target.transform.SetParent(panel.transform, false);
        return (panel, target);
    }

    public override void Dispose()
    {
        // The table is static; left in place, its row would be seen by later tests.
        SortingLayerController.PanelTable = null;
        base.Dispose();
    }

    [Fact]
    public void A_normal_controller_gets_its_own_canvas_at_the_panel_order_plus_its_offset_and_keeps_it_when_applied_again()
    {
        var (_, target) = Panel();
        var controller = target.AddComponent<SortingLayerController>();
        controller.orderOpValue = 5;
        Step();
        var canvas = target.GetComponent<Canvas>()!;
        Assert.Equal((true, "Top", 205), (canvas.overrideSorting, canvas.sortingLayerName, canvas.sortingOrder));
        Assert.NotNull(target.GetComponent<GraphicRaycaster>());
        // Applying again must start from the panel's 200 and not from the canvas just added at
        // 205, or the order would grow to 210.
        controller.SetLayerSelf();
        Assert.Equal(205, canvas.sortingOrder);
    }

    [Fact]
    public void An_effect_controller_sorts_every_particle_and_trail_below_it_until_asked_again()
    {
        var (_, target) = Panel();
        var hidden = new GameObject("Sparks");
        hidden.transform.SetParent(target.transform, false);
        hidden.AddComponent<ParticleSystem>();
        var particles = hidden.GetComponent<ParticleSystemRenderer>() ?? hidden.AddComponent<ParticleSystemRenderer>();
        // An inactive child must be sorted too, or it would appear at the wrong order once
        // switched on.
        hidden.SetActive(false);
        var trail = new GameObject("Trail").AddComponent<TrailRenderer>();
        trail.transform.SetParent(target.transform, false);
        var controller = target.AddComponent<SortingLayerController>();
        controller.layerSettingType = SortingLayerController.LayerSettingType.Effect;
        controller.orderOpValue = 3;
        Step();
        Assert.Equal(("Top", 203), (particles.sortingLayerName, particles.sortingOrder));
        Assert.Equal(("Top", 203), (trail.sortingLayerName, trail.sortingOrder));
        Assert.Null(target.GetComponent<Canvas>());

        // The trail comes and the offset changes after the controller has done its work, and a
        // further frame picks up neither. SetLayerSelf goes through the children again: 200 + 4 =
        // 204.
        var late = new GameObject("Late").AddComponent<TrailRenderer>();
        late.transform.SetParent(target.transform, false);
        controller.orderOpValue = 4;
        Step();
        Assert.Equal(0, late.sortingOrder);
        controller.SetLayerSelf();
        Assert.Equal(204, late.sortingOrder);
    }

    [Fact]
    public void An_inheriting_controller_takes_the_nearest_canvas_even_one_with_a_controller()
    {
        var (panel, target) = Panel();
        var inner = panel.AddComponent<SortingLayerController>();
        // Keeps the panel's own controller from changing the canvas whose order, 200, is read
        // here.
        inner.autoSetting = false;
        var controller = target.AddComponent<SortingLayerController>();
        controller.layerSettingType = SortingLayerController.LayerSettingType.InheritNormal;
        Step();
        Assert.Equal(200, target.GetComponent<Canvas>()!.sortingOrder);
    }

    [Fact]
    public void A_fixed_panel_id_reads_its_row_and_a_missing_row_is_logged_and_changes_nothing()
    {
        // The table is stored by columns; row 12 gives order 3000, and with the offset 3002. The
        // panel's own 200 plays no part.
        SortingLayerController.PanelTable = Kobalen.Client.Common.JsonManager.Parse2Table(
            """{"id": [12], "layer_name": ["Top"], "layer_order": [3000]}""");
        var (_, target) = Panel();
        var controller = target.AddComponent<SortingLayerController>();
        controller.fixedPanelId = 12;
        controller.orderOpValue = 2;
        Step();
        Assert.Equal(3002, target.GetComponent<Canvas>()!.sortingOrder);

        var (_, other) = Panel();
        // Announced before the frame in which the controller looks for row 13 and logs the error.
        // Without a row it adds no canvas.
        ExpectError("13节点未找到！！！");
        var missing = other.AddComponent<SortingLayerController>();
        missing.fixedPanelId = 13;
        Step();
        Assert.Contains("13节点未找到！！！", Log.Errors);
        Assert.Null(other.GetComponent<Canvas>());
    }
}
