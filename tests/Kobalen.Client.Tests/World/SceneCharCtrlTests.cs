/*
 * Exercises SceneCharCtrl, which keeps a scene's dolls by id and puts word bubbles on them, some
 * removed by a timer. The constructor sets up the facade, the game manager, a main camera and the
 * scene object; each test then makes dolls through Doll and lets time pass through Frames.
 * GetBubbleInfo creates a missing bubble when the id has a doll, so a test that wants to see a
 * bubble gone has to look at the doll itself.
 */
using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.App;
using Kobalen.Client.World;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.World;

/// <summary>Word bubbles over the dolls of a scene, addressed by doll id, and their quick-chat timers.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SceneCharCtrlTests : IDisposable
{
    private readonly BundleTestBed _bed = new();
    private readonly SceneCharCtrl _scene;

    public SceneCharCtrlTests()
    {
        _bed.Preload();
        new GameObject(Facade.RootObjectName);
        AppFacade.Instance.AddManager<GameManager>("GameManager");
        new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>().transform.position = new Vector3(0f, 5f, -10f);
        _scene = new GameObject("Isle").AddComponent<SceneCharCtrl>();
    }

    public void Dispose()
    {
        BubbleInfo.ReleaseAllSubNode();
        AppFacade.Reset();
        _bed.Dispose();
    }

    private DollControl Doll(string id) =>
        _scene.CreateSceneDoll("Hero_Kobalen", 100, id, _scene.transform, DollTypeEnum.Player, false, false, Vector3.Zero, false, null);

    private void Frames(float seconds)
    {
        // Turns seconds into steps at 60 a second. Rounding keeps a product such as 0.6 × 60 from
        // losing a frame to float error.
        for (int i = 0, n = (int)MathF.Round(seconds * 60f); i < n; i++) _bed.Loop.Step();
    }

    [Fact]
    public void A_bubble_is_made_on_the_ids_doll_with_the_scenes_offset_and_none_without_a_doll()
    {
        _scene.BubbleUIOffset = new Vector3(0f, 3f, 0f);
        var doll = Doll("12");
        Assert.Same(doll, _scene.FindDoll("12"));
        var bubble = _scene.GetBubbleInfo("12")!;
        Assert.Same(doll.gameObject, bubble.gameObject);
        Assert.Equal(new Vector3(0f, 3f, 0f), bubble.UIOffset);
        Assert.True(bubble.RotateSameCamera);
        Assert.Same(bubble, _scene.GetBubbleInfo("12"));
        Assert.Null(_scene.GetBubbleInfo("13"));
        Assert.Null(_scene.FindDoll("13"));
    }

    [Fact]
    public void A_quick_chat_of_no_seconds_stays_one_of_two_goes_two_seconds_after_the_latest_call()
    {
        var doll = Doll("5");
        _scene.ShowPlayerQuickChat("5", "hello", 0f);
        var bubble = _scene.GetBubbleInfo("5")!;
        Assert.Equal(BubbleInfo.BubbbleTypeEnum.BUBBLE_WORD, bubble.EBubbleType);
        Assert.Equal("hello", bubble.m_Title);
        Frames(5f);
        // Had the bubble been removed, this call would have made another one, so the check is for
        // the same instance and not merely for one being there.
        Assert.Same(bubble, _scene.GetBubbleInfo("5"));

        _scene.ShowPlayerQuickChat("5", "bye", 2f);
        Assert.Equal("bye", bubble.m_Title);
        Frames(1.5f);
        // A call within the two seconds counts them again from itself.
        _scene.ShowPlayerQuickChat("5", "bye again", 2f);
        // By now 3 seconds have passed since "bye" but only 1.5 since "bye again", so the bubble
        // survives only if the later call replaced the earlier timer. The next 0.6 brings it to
        // 2.1 and past the end.
        Frames(1.5f);
        Assert.True(bubble);
        Assert.Same(bubble, doll.GetComponent<BubbleInfo>());
        Frames(0.6f);
        // The variable still holds a reference; it is the engine object's conversion to bool that
        // turns false once the bubble is destroyed.
        Assert.False(bubble);
        Assert.Null(doll.GetComponent<BubbleInfo>());
    }

    [Fact]
    public void A_quick_chat_for_an_id_without_a_doll_logs_one_error_and_changes_nothing()
    {
        using (_bed.ExpectError("[ShowPlayerQuickChat]no doll of id:9"))
            _scene.ShowPlayerQuickChat("9", "anyone?", 2f);
        Assert.Single(_bed.Errors, e => e.Contains("ShowPlayerQuickChat", StringComparison.Ordinal));
        Assert.Null(_scene.GetBubbleInfo("9"));
    }

    [Fact]
    public void Clear_empties_the_registry_and_the_bubbles_until_the_doll_is_made_again()
    {
        Doll("1");
        _scene.ShowPlayerQuickChat("1", "soon gone", 2f);
        _scene.Clear();
        Assert.Null(_scene.GetBubbleInfo("1"));
        Assert.Empty(_scene.Dolls);
        // Runs past the 2 seconds of the chat that was pending at Clear, so its timer has had its
        // time before the same id is used again.
        Frames(2.5f);
        Doll("1");
        Assert.NotNull(_scene.GetBubbleInfo("1"));
    }
}
