/*
 * Shows characters inside UI panels through ShowUIModel, and one at a time through
 * ShowCharacterModel, and checks their placement, lights, animations and cleanup. ShowUIModel
 * hands out an id for a model, which later calls take as the key, and keeps a light per side with
 * a count of its users. Canvas models enter Dolls during the create call, render texture models
 * once their load has answered. The tests therefore settle the bed before they look at a loaded
 * model, and step a frame before they look for destroyed objects.
 */
using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.Render;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.Actors;

/// <summary>Models in UI panels over the sample characters, on a screen 1334 × 900 (height scale 1.2, width scale 1).</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ModelViewTests : IDisposable
{
    private const string Hero = "Hero_Kobalen";

    private readonly BundleTestBed _bed = new();
    private readonly ShowUIModel _view = new();

    public ModelViewTests()
    {
        // Set before the UI root exists, since the root works its scales out from the screen size:
        // 900 / 750 = 1.2 for the height, while the width of 1334 stays at 1.
        _bed.Backend.ScreenHeight = 900;
        _bed.Preload();
        UIManager.GetInst();
        // The root computes the screen scales from this bed's screen when it starts, in the next frame.
        _bed.Loop.Step();
    }

    public void Dispose() => _bed.Dispose();

    private static Transform Parent()
    {
        var parent = new GameObject("Panel").AddComponent<RectTransform>();
        parent.SetParent(UIManager.UICanvasObj!.transform, false);
        parent.anchorMin = new Vector2(0.1f, 0.2f);
        parent.anchorMax = new Vector2(0.9f, 0.8f);
        parent.pivot = new Vector2(0.5f, 0f);
        parent.sizeDelta = new Vector2(30f, 40f);
        return parent;
    }

    private void Wait(float seconds)
    {
        // Counts 60 frames to a second and adds two to pass the end: 1 second gives 62 frames, 4
        // seconds 242.
        for (int i = 0; i < (int)(seconds * 60f) + 2; i++) _bed.Loop.Step();
    }

    [Fact]
    public void A_canvas_model_is_scaled_to_the_UI_camera_and_placed_in_its_parent_s_rectangle()
    {
        Assert.Equal((1f, 1.2f), (UIManager.ScreenWidthScale, UIManager.ScreenHeightScale));
        Assert.Equal(3.75f, UIManager.CurrentUICamera!.orthographicSize);
        var parent = Parent();
        int id = _view.CreateUIModel(1, Hero, 100, 10, 20, parent);
        var doll = _view.Dolls[id];
        // 3.75 / 1.2 = 3.125, and times the asked 100 percent that is 312.5. ModelScale is a whole
        // number and loses the half, while the transform keeps the full 3.125.
        Assert.Equal(312, doll.ModelScale);
        Assert.Equal(3.125f, doll.transform.localScale.X, 5);
        Assert.Equal("Hero_Kobalen_1_uidoll", doll.name);
        var rect = doll.GetComponent<RectTransform>()!;
        // The y argument counts downwards, so 20 becomes -20.
        Assert.Equal(new Vector3(10f, -20f, 0f), rect.anchoredPosition3D);
        Assert.Equal((parent.GetComponent<RectTransform>()!.anchorMin, new Vector2(30f, 40f)), (rect.anchorMin, rect.sizeDelta));
        Assert.Equal(133f, doll.transform.localEulerAngles.Y, 3);
        Assert.Equal(LayerMask.NameToLayer("UI"), doll.gameObject.layer);
    }

    [Fact]
    public void A_canvas_model_stands_in_its_doll_s_panel_until_it_goes_back_to_its_pool()
    {
        int id = _view.CreateUIModel(1, Hero, 100, 0, 0, Parent());
        _bed.Settle();
        var doll = _view.Dolls[id];
        // Kept from before the removal, after which the id no longer leads to the model. The
        // null-conditional access lets the last check pass for a missing component as well as for
        // an empty placement.
        var model = doll.ActorCtrl!.gameObject;
        // The pooled model is kept apart from the panel; its placement names the doll, whose panel draws it. Given
        // back (kept in the pool or destroyed), it stands nowhere.
        Assert.Same(doll.transform, model.GetComponent<CanvasPlacement>()?.place);
        _view.RemoveModelDoll(id);
        _bed.Loop.Step();
        Assert.Null(model.GetComponent<CanvasPlacement>()?.place);
    }

    [Fact]
    public void A_side_light_lives_while_a_model_of_its_side_uses_it()
    {
        int first = _view.CreateUIModel(1, Hero, 100, 0, 0, Parent());
        int second = _view.CreateUIModel(1, Hero, 100, 0, 0, Parent());
        // Both models are of side 1, so they share one light, and its count and id list record
        // both users. It stays for the second model after the first goes, and its entry leaves
        // Lights with the last one.
        var light = _view.Lights[1];
        Assert.Equal(2, light.m_UseCount);
        Assert.Equal([first, second], light.m_IDList);
        Assert.Equal(LayerMask.GetMask("UI"), light.m_Light.cullingMask);
        Assert.Equal("UILight_1", light.m_Light.name);
        _view.RemoveModelDoll(first);
        Assert.Equal(1, _view.Lights[1].m_UseCount);
        _view.RemoveModelDoll(second);
        _bed.Loop.Step();
        Assert.False(_view.Lights.ContainsKey(1));
        Assert.False(light.m_Light);
        Assert.Empty(_view.Dolls);
    }

    [Fact]
    public void An_animation_returns_to_idle_after_its_length_unless_it_is_the_special_idle_or_the_model_went()
    {
        int id = _view.CreateUIModel(2, Hero, 100, 0, 0, Parent());
        _bed.Settle();
        var actor = _view.Dolls[id].ActorCtrl!;
        Assert.Equal(LayerMask.NameToLayer("UI2"), actor.gameObject.layer);
        float length = _view.GetModelAnimationLength(id, AnimType.ATTACK);
        Assert.Equal(1f, length, 3);
        _view.ModelPlayAnimation(id, AnimType.ATTACK);
        Assert.True(actor.IsPlayingAnim(AnimType.ATTACK));
        // The length is 1 second, so 62 frames take the attack past its end and the view has gone
        // back to idle.
        Wait(length);
        Assert.EndsWith("_Idle_01", actor.m_kAnimCtrl!.CurAnimName, StringComparison.Ordinal);

        _view.ModelPlayAnimation(id, AnimType.SPE_IDLE);
        // 242 frames would be ample for a return to idle, so the special idle still playing shows
        // that it gets none.
        Wait(4f);
        Assert.EndsWith("_Idle_Spe_01", actor.m_kAnimCtrl.CurAnimName, StringComparison.Ordinal);
        Assert.Equal(-1f, _view.GetModelAnimationLength(12345, AnimType.IDLE));
    }

    [Fact]
    public void A_render_texture_model_is_registered_once_loaded_and_one_removed_before_is_released_when_it_arrives()
    {
        var image = new GameObject("Picture").AddComponent<RawImage>();
        GameObject? created = null;
        int kept = _view.CreateUIModelRT(1, Hero, true, 100, new Vector3(0f, -1f, 4f), new Vector3(0f, 180f, 0f), null, 128, 128, image, true, o => created = o);
        int dropped = _view.CreateUIModelRT(2, Hero, true, 100, Vector3.Zero, Vector3.Zero, null, 128, 128, null, true, null);
        // Neither load has answered, so the dolls are not listed yet, but their lights are already
        // there under 100 plus the side: 101 and 102.
        Assert.Empty(_view.Dolls);
        Assert.Equal(LayerMask.GetMask("UIRT"), _view.Lights[101].m_Light.cullingMask);
        Assert.Equal(LayerMask.GetMask("UI2"), _view.Lights[102].m_Light.cullingMask);
        Assert.Equal("UIModelRTLight", _view.Lights[101].m_Light.name);
        // The id must be accepted while its load is still running: the light goes at once, and the
        // doll is released when it arrives instead of being listed.
        _view.RemoveModelDoll(dropped);
        Assert.False(_view.Lights.ContainsKey(102));
        _bed.Settle();
        _bed.Loop.Step();

        Assert.Equal([kept], _view.Dolls.Keys);
        Assert.Same(_view.Dolls[kept].gameObject, created);
        Assert.Same(image.gameObject, _view.GetTextureRTObj(0));
        Assert.Same(_view.Dolls[kept].ModelObj, _view.GetModelObj(99));
        Assert.Equal(1, _bed.Pools.GetPools()[Hero].GetAllCount() - _bed.Pools.GetPools()[Hero].GetAvailableCount());
        Assert.Equal(1, RTCameraCtrl.Count);
        _view.ClearAllModeDoll();
        Assert.Equal(0, RTCameraCtrl.Count);
    }

    [Fact]
    public void A_second_portrait_of_a_pooled_model_is_kept_under_its_own_id_drawn_once_a_frame_and_released_by_it()
    {
        int first = _view.CreateUIModelRT(1, Hero, true, 100, new Vector3(0f, -1f, 4f), Vector3.Zero, null, 64, 64,
            new GameObject("First").AddComponent<RawImage>(), true, null);
        _bed.Settle();
        var pool = _bed.Pools.GetPools()[Hero];

        // The pool exists now: this load answers inside the call.
        int second = _view.CreateUIModelRT(1, Hero, true, 100, new Vector3(0f, -1f, 4f), Vector3.Zero, null, 64, 64,
            new GameObject("Second").AddComponent<RawImage>(), true, null);
        // The load answered before the call could return its id, so the id has to be fixed before
        // the load starts; a doll listed under another number could not be removed with it.
        Assert.NotEqual(0, second);
        Assert.Equal([first, second], _view.Dolls.Keys);
        Assert.Equal(2, pool.GetAllCount() - pool.GetAvailableCount());

        var firstCamera = RTCameraCtrl.GetRTCamrea(first)!;
        var secondCamera = RTCameraCtrl.GetRTCamrea(second)!;
        var drawn = new List<Camera>();
        // Held in a variable because removal needs the same delegate. The event is static, so the
        // finally block takes it off even when an assertion fails, or it would go on counting in
        // other tests.
        Camera.CameraCallback count = camera => drawn.Add(camera);
        Camera.onPostRender += count;
        try
        {
            _bed.Loop.Step();
            Assert.Equal(1, drawn.Count(c => c == firstCamera));
            Assert.Equal(1, drawn.Count(c => c == secondCamera));

            _view.RemoveModelDoll(second);
            drawn.Clear();
            _bed.Loop.Step();
        }
        finally { Camera.onPostRender -= count; }
        Assert.Equal([first], _view.Dolls.Keys);
        Assert.Equal(1, pool.GetAllCount() - pool.GetAvailableCount());
        // Counted, not looked up, because GetRTCamrea makes a camera for an id it does not know.
        Assert.Equal(1, RTCameraCtrl.Count);
        Assert.False(secondCamera);
        Assert.DoesNotContain(secondCamera, drawn);
    }

    [Fact]
    public void The_character_view_shows_one_model_and_a_new_name_replaces_it()
    {
        var view = new ShowCharacterModel();
        var parent = Parent();
        view.ShowPlayerModel(Hero, 100, "Me", parent);
        var first = view.Doll!;
        // The model name is the same, so the doll stays, whatever scale, label and parent are
        // passed along with it.
        view.ShowPlayerModel(Hero, 50, "Other", null);
        Assert.Same(first, view.Doll);
        Assert.Equal(new Vector3(2.6f), first.transform.localScale);
        Assert.Equal(new Vector3(0f, -230f, -200f), first.GetComponent<RectTransform>()!.anchoredPosition3D);
        _bed.Settle();
        view.ShowPlayerModel("Hero_Scout", 100, "Me", null);
        _bed.Loop.Step();
        Assert.False(first);
        Assert.Equal(Vector3.Zero, view.Doll!.transform.localPosition);
        view.HidePlayerModel();
        Assert.Null(view.Doll);
    }
}
