/*
 * Follows a DollControl from creation through the late arrival of its model to re-creation,
 * release or death. Tests make a doll with Doll, whose load callback adds to _loaded, then finish
 * the load with _bed.Settle and advance frames with _bed.Loop.Step. Two counters show whether the
 * model was given back: Count reads the resource's use count, and Live the pooled actors still
 * out. Destroyed objects are looked for after a further step, so what a test needs from a doll
 * after its end is taken from it beforehand.
 */
using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.Assets;
using Kobalen.Client.Render;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.Actors;

/// <summary>Dolls over the sample content's characters, loaded through the resource manager's pooled actors.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DollControlTests : IDisposable
{
    private const string Hero = "Hero_Kobalen", Scout = "Hero_Scout";

    private readonly BundleTestBed _bed = new();
    private readonly List<DollControl> _loaded = new();

    public DollControlTests() => _bed.Preload();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Returns before the model is there, so a test that needs ModelObj or ActorCtrl settles the
    /// bed first. The scale is in percent: 150 gives a model scale of 1.5.
    /// </summary>
    private DollControl Doll(string model = Hero, int scale = 100, Transform? parent = null, DollTypeEnum type = DollTypeEnum.Player,
        bool agent = false, bool rt = false) =>
        DollControl.CreateDollAsync(model, scale, "Doll", parent, type, agent, false, agent, 1f, 0f, 2f, 0f, 90f, 0f, _loaded.Add, rt, 64, 48);

    private static int Count(string name) => ResourceManager.PreloadDict.TryGetValue(name, out var record) ? record.count : 0;

    /// <summary>
    /// Actors made by the pool minus those waiting in it are the ones in use. The pool is checked
    /// first because a withdrawn load can leave none to index.
    /// </summary>
    private int Live(string name) => _bed.Pools.CheckPoolExist(name) ? _bed.Pools.GetPools()[name].GetAllCount() - _bed.Pools.GetPools()[name].GetAvailableCount() : 0;

    [Fact]
    public void A_doll_gets_its_model_later_and_the_model_follows_the_doll_every_frame()
    {
        var doll = Doll(scale: 150);
        Assert.Null(doll.ModelObj);
        Assert.NotEqual(0, doll.LoadCallbackId);
        _bed.Settle();
        Assert.Equal([doll], _loaded);
        Assert.Equal(0, doll.LoadCallbackId);
        var model = doll.ModelObj!;
        Assert.Same(doll.ActorCtrl!.gameObject, model);
        Assert.NotNull(doll.AniCtrl);
        Assert.True(doll.ActorCtrl.IsPlayingAnim(AnimType.IDLE));
        Assert.Equal(new Vector3(1.5f), model.transform.localScale);

        doll.transform.position = new Vector3(4f, 0f, -3f);
        _bed.Loop.Step();
        Assert.Equal(new Vector3(4f, 0f, -3f), model.transform.position);

        // With custom control on, the doll's move to z = 9 must not reach the model. Switching it
        // off with the second argument true brings the doll to the model instead, back to (4, 0,
        // -3).
        doll.SetCustomCtrlModel(true, false);
        doll.transform.position = new Vector3(0f, 0f, 9f);
        _bed.Loop.Step();
        Assert.Equal(new Vector3(4f, 0f, -3f), model.transform.position);
        doll.SetCustomCtrlModel(false, true);
        Assert.Equal(new Vector3(4f, 0f, -3f), doll.transform.position);
    }

    [Fact]
    public void A_release_before_the_model_arrives_withdraws_the_load_and_keeps_the_doll_waiting()
    {
        var doll = Doll();
        doll.Release();
        Assert.Equal(0, doll.LoadCallbackId);
        Assert.True(doll.IsReleasePending);
        // The conversion to bool tests whether the engine object still lives, which a null check
        // on the reference would not show.
        Assert.True(doll.DollObj);
        _bed.Settle();
        for (int i = 0; i < 3; i++) _bed.Loop.Step();
        Assert.Empty(_loaded);
        Assert.Null(doll.ModelObj);
        Assert.Equal(0, Live(Hero));
        // The withdrawn load leaves no use of the model resource behind, nor its pool.
        Assert.Equal(0, Count(Hero));
        Assert.False(_bed.Pools.CheckPoolExist(Hero));
    }

    [Fact]
    public void A_release_after_a_load_that_brought_no_model_releases_at_once()
    {
        _bed.ExpectError("[LoadPrefabAsync]no this prefab:hero_missing");
        _bed.ExpectError("ResourceManager.Load:null == kPrefab : Hero_Missing");
        var doll = Doll(model: "Hero_Missing");
        _bed.Settle();
        for (int i = 0; i < 3; i++) _bed.Loop.Step();
        // The callback runs although the load failed, so a caller cannot take it as proof of a
        // model.
        Assert.Equal([doll], _loaded);
        Assert.Null(doll.ModelObj);
        var obj = doll.gameObject;
        doll.Release();
        Assert.False(doll.IsReleasePending);
        _bed.Loop.Step();
        Assert.False(obj);
    }

    [Fact]
    public void Re_creating_during_a_load_withdraws_that_load_and_binds_only_the_new_model()
    {
        var doll = Doll();
        doll.TryReCreateDoll(Scout, 100, _loaded.Add);
        _bed.Settle();
        for (int i = 0; i < 3; i++) _bed.Loop.Step();
        Assert.Equal([doll], _loaded);
        Assert.Equal(Scout, doll.ModelObj!.name.Replace("(Clone)", ""));
        Assert.Equal(0, Live(Hero));
        Assert.Equal(0, Count(Hero));
        Assert.Equal(1, Live(Scout));

        // Here the old model has already arrived, so it must go back to its pool and give up its
        // resource use, where the case above only had a load to withdraw.
        doll.TryReCreateDoll(Hero, 100, _loaded.Add);
        _bed.Settle();
        Assert.Equal(0, Live(Scout));
        Assert.Equal(0, Count(Scout));
        Assert.Equal(1, Live(Hero));
    }

    [Fact]
    public void A_death_destroys_the_doll_at_once_and_gives_the_model_and_its_resource_back_at_its_end()
    {
        var doll = Doll();
        _bed.Settle();
        // The actor is fetched now because it plays its death after the doll is destroyed. The
        // resource use stays at 1 until IsDie turns true, as the model is still on show.
        var actor = doll.ActorCtrl!;
        Assert.Equal(1, Count(Hero));
        var obj = doll.gameObject;
        doll.Die(false);
        _bed.Loop.Step();
        Assert.False(obj);
        Assert.True(actor.IsPlayingAnim(AnimType.DIE));
        Assert.Equal(1, Count(Hero));
        _bed.RunUntil(actor.IsDie);
        Assert.Equal(0, Count(Hero));
        Assert.True(_bed.Pools.CheckPoolExist(DollControl.DieEffect));
        Assert.False(_bed.Pools.CheckPoolExist(DollControl.GoldBoxEffect));
    }

    [Fact]
    public void A_treasure_opens_a_gold_box_instead_of_the_death_effect()
    {
        var doll = Doll(type: DollTypeEnum.Treasure);
        _bed.Settle();
        var actor = doll.ActorCtrl!;
        // The gold box pool is there straight after the call, without a frame in between. The
        // check after the animation then rules out the death effect up to its end.
        doll.Die(true);
        Assert.True(_bed.Pools.CheckPoolExist(DollControl.GoldBoxEffect));
        _bed.RunUntil(actor.IsDie);
        Assert.False(_bed.Pools.CheckPoolExist(DollControl.DieEffect));
    }

    [Fact]
    public void A_render_texture_doll_hangs_under_its_camera_and_shows_its_texture_once_a_widget_is_given()
    {
        var doll = Doll(type: DollTypeEnum.UIShowRt, rt: true);
        // The lookup creates a camera for an id it does not know, so finding one proves little;
        // that the doll hangs under it does.
        var camera = RTCameraCtrl.GetRTCamreaObj(doll.GetInstanceID())!;
        Assert.Same(camera.transform, doll.transform.parent);
        Assert.Equal(LayerMask.NameToLayer("UIRT"), doll.gameObject.layer);
        _bed.Settle();
        Assert.Equal((64, 48), (doll.RenderTexture!.width, doll.RenderTexture.height));
        Assert.Equal(LayerMask.NameToLayer("UIRT"), doll.ModelObj!.layer);
        Assert.Equal(1 << LayerMask.NameToLayer("UIRT"), doll.CullingMask);

        var image = new GameObject("Picture").AddComponent<RawImage>();
        doll.SetImageRT(image, true);
        Assert.False(image.gameObject.activeSelf);
        _bed.Loop.Step();
        Assert.True(image.gameObject.activeSelf);
        Assert.Same(doll.RenderTexture, image.texture);
        Assert.Same(doll.RenderTexture, RTCameraCtrl.GetRTCamrea(doll.GetInstanceID())!.targetTexture);

        var model = doll.ModelObj!;
        doll.Release();
        _bed.Loop.Step();
        Assert.Null(image.texture);
        Assert.False(camera);
        // The pooled model must return on its ordinary layer; left on UIRT, it would come out
        // wrong for the next doll that takes it.
        Assert.Equal(LayerMask.NameToLayer("Character"), model.layer);
        Assert.Equal(0, Live(Hero));
    }

    [Fact]
    public void A_given_parent_wins_over_the_render_texture_camera()
    {
        var parent = new GameObject("Panel").transform;
        var doll = Doll(parent: parent, type: DollTypeEnum.UIShowRt, rt: true);
        Assert.Same(parent, doll.transform.parent);
        doll.Release();
    }

    [Fact]
    public void A_held_agent_stays_off_until_a_placement_without_the_hold()
    {
        var doll = Doll(agent: true);
        Assert.NotNull(doll.GetComponent<CapsuleCollider>());
        Assert.Equal(0.1f, doll.NavAgent!.radius);
        // The third argument keeps the agent off through this placement; the next one passes false
        // and turns it on.
        doll.SetPosRot(new Vector3(1f, 0f, 1f), Quaternion.Identity, true);
        Assert.False(doll.NavAgent.enabled);
        doll.SetPosRot(new Vector3(2f, 0f, 1f), Quaternion.Identity, false);
        Assert.True(doll.NavAgent.enabled);
    }

    [Fact]
    public void No_model_name_or_the_type_none_starts_no_load()
    {
        // Each doll differs from a normal one in one thing: the first has a model name but type
        // None, the second has type Player but an empty name. Either alone is enough to stop the
        // load.
        var none = Doll(type: DollTypeEnum.None);
        var empty = Doll(model: "");
        _bed.Settle();
        Assert.Equal((0, 0), (none.LoadCallbackId, empty.LoadCallbackId));
        Assert.Empty(_loaded);
    }
}
