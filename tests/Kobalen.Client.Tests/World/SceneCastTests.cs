using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.App;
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

        var models = cast.Dolls.Select(d => d.ModelObj!).ToList();
        var bubbles = cast.Dolls.Select(d => d.GetComponent<BubbleInfo>()!).ToList();
        EngineObject.Destroy(cast.gameObject);
        _bed.Loop.Step();
        Assert.All(models, m => Assert.False(m.activeSelf));
        Assert.All(bubbles, b => Assert.DoesNotContain(b, BubbleInfo.UIObjects.Keys));
    }
}
