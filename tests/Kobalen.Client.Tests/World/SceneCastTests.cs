/*
 * Runs SceneCast against test bundles: it builds dolls from parallel lists of models, names,
 * positions and walk targets, and gives them name bubbles, HP bars and greetings. Models, bubbles
 * and voice clips may arrive some frames after they are asked for, so the tests wait with RunUntil
 * until a state is reached, and step single frames only where the timing itself is checked. The
 * constructor prepares the root object, the game manager and a main camera before any cast exists.
 * Bubbles and the facade hold static state, which Dispose clears so that the next test starts
 * without it.
 */
using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.World;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.World;

[Collection(GlobalStateCollection.Name)]
public sealed class SceneCastTests : IDisposable
{
    private readonly BundleTestBed _bed = new();

    public SceneCastTests()
    {
        _bed.Preload();
        new GameObject(Facade.RootObjectName);
        AppFacade.Instance.AddManager<GameManager>("GameManager");
        new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>().transform.position = new Vector3(0f, 10f, -12f);
    }

    /// <summary>
    /// The bubbles and the facade are cleared first, while the bed they were made on still exists.
    /// </summary>
    public void Dispose()
    {
        BubbleInfo.ReleaseAllSubNode();
        AppFacade.Reset();
        _bed.Dispose();
    }

    [Fact]
    public void The_cast_stands_and_walks_with_name_bubbles_and_HP_bars_and_goes_with_its_component()
    {
        var cast = new GameObject("Cast").AddComponent<SceneCast>();
        cast.transform.position = new Vector3(0f, 0f, 100f);
        cast.ModelNames = ["Hero_Kobalen", "Hero_Scout"];
        cast.DollNames = ["Aki", "Bren"];
        cast.Positions = [new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 0f)];
        // The first member's target equals its position, so it idles; the second walks between z 0
        // and 3 of the cast. Positions are relative to the cast at z 100, which gives the range of
        // 100 to 103 checked below.
        cast.WalkTo = [new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 3f)];
        cast.HpFractions = [1f, 0.5f];
        _bed.RunUntil(() => cast.Dolls.Count() == 2 && cast.Dolls.All(d => d.ModelObj is not null && d.transform.Find(SceneCast.HpBarPrefab) is not null));
        var (idle, walker) = (cast.Dolls.First(), cast.Dolls.Last());
        Assert.Equal(new Vector3(-2f, 0f, 100f), idle.transform.position);
        Assert.True(idle.ActorCtrl!.IsPlayingAnim(AnimType.IDLE));
        Assert.True(walker.ActorCtrl!.IsPlayingAnim(AnimType.WALK));
        Assert.Equal(BubbleInfo.BubbbleTypeEnum.BUBBLE_PLAYERNAME, walker.GetComponent<BubbleInfo>()!.EBubbleType);
        Assert.Equal(48f, walker.transform.Find(SceneCast.HpBarPrefab)!.Find("Fill")!.localScale.X);

        // The walker has been walking since it was placed, so it may turn at either end meanwhile: its path counts.
        float walked = 0f;
        // Adds up the distance of each frame instead of comparing the two ends, because a turn
        // would make the net distance too small. The 30 frames must cover 0.6 to 0.81, about 0.02
        // to 0.027 a frame, and the small margin on Z allows for rounding at the ends.
        for (int i = 0; i < 30; i++)
        {
            var before = walker.transform.position;
            _bed.Loop.Step();
            walked += Vector3.Distance(before, walker.transform.position);
            Assert.InRange(walker.transform.position.Z, 100f - 1e-3f, 103f + 1e-3f);
        }
        Assert.InRange(walked, 0.6f, 0.81f);
        Assert.Equal(walker.transform.position, walker.ModelObj!.transform.position);
        _bed.RunUntil(() => walker.GetComponent<BubbleInfo>()!.UIRootObj is { activeSelf: true });
        Assert.Equal("Bren", walker.GetComponent<BubbleInfo>()!.TextTitle!.text);

        // Models and bubbles are collected before the cast is destroyed, as its dolls can no
        // longer be asked for them afterwards. The models end up inactive rather than destroyed,
        // and the bubbles have to leave the static UIObjects table.
        var models = cast.Dolls.Select(d => d.ModelObj!).ToList();
        var bubbles = cast.Dolls.Select(d => d.GetComponent<BubbleInfo>()!).ToList();
        EngineObject.Destroy(cast.gameObject);
        _bed.Loop.Step();
        Assert.All(models, m => Assert.False(m.activeSelf));
        Assert.All(bubbles, b => Assert.DoesNotContain(b, BubbleInfo.UIObjects.Keys));
    }

    [Fact]
    public void A_cast_whose_models_wait_in_their_pool_stands_and_walks_as_the_first_did()
    {
        SceneCast Cast(string name)
        {
            var cast = new GameObject(name).AddComponent<SceneCast>();
            cast.ModelNames = ["Hero_Kobalen", "Hero_Scout"];
            cast.DollNames = ["Aki", "Bren"];
            cast.Positions = [new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 0f)];
            cast.WalkTo = [new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 3f)];
            return cast;
        }
        var first = Cast("First");
        _bed.RunUntil(() => first.Dolls.Count() == 2 && first.Dolls.All(d => d.ModelObj is not null));
        // Destroying the first cast and stepping once sends its models to their pools, which the
        // second cast then draws on.
        EngineObject.Destroy(first.gameObject);
        _bed.Loop.Step();

        // The models come back from their pools at once, inside the doll's creation.
        var again = Cast("Again");
        // One step must do here, where the first cast had to wait for loading. With the model
        // present before the doll's creation has returned, the idle and walk animations still have
        // to be started.
        _bed.Loop.Step();
        Assert.All(again.Dolls, d => Assert.NotNull(d.ModelObj));
        Assert.True(again.Dolls.First().ActorCtrl!.IsPlayingAnim(AnimType.IDLE));
        Assert.True(again.Dolls.Last().ActorCtrl!.IsPlayingAnim(AnimType.WALK));
    }

    [Fact]
    public void A_member_smiles_and_says_an_idle_line_when_the_player_comes_near_and_looks_normal_once_the_player_has_gone()
    {
        // The character's template carries the voice and expression components, read as the client registers them.
        CommonComponentTypes.Register();
        ActorComponentTypes.Register();
        AppFacade.Instance.AddManager<AudioManager>("AudioMgr");
        var player = new GameObject("Player");
        // The player starts 5 away from the member, well outside the greeting distance, so that no
        // voice plays while the model loads.
        player.transform.position = new Vector3(0f, 0f, 95f);
        var cast = new GameObject("Cast").AddComponent<SceneCast>();
        cast.transform.position = new Vector3(0f, 0f, 100f);
        cast.ModelNames = ["Hero_Kobalen"];
        cast.Player = player;
        cast.GreetDistance = 2f;
        _bed.RunUntil(() => cast.Dolls.SingleOrDefault()?.ModelObj is not null);
        var doll = cast.Dolls.Single();
        // The character's template put the expressions on its head, pointing at its face, and its voices on its root.
        var face = doll.ModelObj!.transform.Find("Root/Bip01/Bip01 Spine1/Bip01 Head/Face")!.GetComponent<Renderer>()!;
        _bed.Loop.Step();
        Assert.Empty(Voices());
        // Before any greeting the face shows the model's own pictures.
        var own = Textures(face);
        // The model's own picture must differ from both expression pictures, or the steps below
        // could not tell a change from no change.
        Assert.DoesNotContain(own.Main, (string[])["Face_Smile_MainTex", "Face_Normal_MainTex"]);

        // Steps towards the member, who greets within 2 and turns normal again only beyond 2.5.
        foreach (var (z, expression, voices) in new[] { (97.5f, null, 0), (98.2f, "Smile", 1), (97.7f, "Smile", 1), (97.4f, "Normal", 1), (98.5f, "Smile", 2) })
        {
            player.transform.position = new Vector3(0f, 0f, z);
            _bed.Loop.Step();
            var shown = expression is null ? own : ("Face_" + expression + "_MainTex", "Face_" + expression + "_BumpMap");
            // The voice's clip comes from its bundle, which a busy machine may open some frames later.
            _bed.RunUntil(() => Textures(face) == shown && Voices().Count == voices);
        }
        Assert.All(Voices(), v => Assert.Matches("^vo_kobalen_idle_0[12]$", v));
    }

    private static (string? Main, string? Bump) Textures(Renderer face) =>
        (face.material.GetTexture("_MainTex")?.name, face.material.GetTexture("_BumpMap")?.name);

    /// <summary>
    /// Searches the whole scene for sources that are playing and have a clip, so the test need not
    /// know which object carries the voice.
    /// </summary>
    private static List<string> Voices() =>
        EngineObject.FindObjectsOfType<AudioSource>().Where(s => s.isPlaying && s.clip is not null).Select(s => s.clip!.name).ToList();
}
