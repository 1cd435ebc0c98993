/*
 * Loads the guild hall scene and checks its taps, drags, members, registered places and wandering
 * timers through GameGuildSceneControl. HubSceneBed loads the scene first, the constructor then
 * fetches the control and puts a recorder in its click callback, and the tests read the reported
 * names from _reported. Members are created at once but their models arrive over later frames, so
 * tests that need the model wait with RunUntil. The control is reached through a static accessor
 * and the click guard is static too, so the class belongs to the global state collection.
 */
using System.Numerics;
using System.Reflection;
using Kobalen.Client.Actors;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.Timeline;
using Kobalen.Client.World;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.World;

/// <summary>The sample guild hall, loaded from its scene bundle as the client loads it; taps are the mouse's, at screen points.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GameGuildSceneControlTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the scene is loaded by the time
    /// GetInst is called.
    /// </summary>
    private readonly HubSceneBed _scene = new(4, "Scenes_Guild", "GuildCamera");
    private readonly GameGuildSceneControl _guild;
    private readonly List<string> _reported = new();

    public GameGuildSceneControlTests()
    {
        _guild = GameGuildSceneControl.GetInst()!;
        _guild.GetClickObjFun = name => _reported.Add((string)name);
    }

    public void Dispose() => _scene.Dispose();

    private BundleTestBed Bed => _scene.Bed;

    private static Vector3 Hall => SceneSchedulerNative.Find("Guild")!.transform.position;

    /// <summary>
    /// The controller is in Players as soon as it is created; the wait is for the model. The last
    /// argument, false here, is true for the player's own character.
    /// </summary>
    private PlayerMoveController Member(int id, Vector3 at, bool randomWalk = false)
    {
        _guild.CreateOtherPlayer("Hero_Scout", 100, id, "Member " + id, at, randomWalk, 230, false);
        var member = _guild.Players[id];
        Bed.RunUntil(() => member.PlayerDoll?.ModelObj is not null);
        return member;
    }

    [Fact]
    public void A_tap_on_a_member_standing_on_the_floor_reports_the_floor_the_farthest_hit()
    {
        var member = Member(12, Hall + new Vector3(0f, 0f, 1f));
        // Aims 0.9 above the feet, so the ray passes through the doll and goes on to the floor
        // behind it.
        var at = _scene.ScreenPoint(member.transform.position + new Vector3(0f, 0.9f, 0f));
        var hits = _scene.HitsAt(at);
        Assert.Equal("OtherPlayer_12_doll", hits[0]);
        // Hits are ordered from near to far: the doll comes first, yet the floor at the end is
        // what the tap reports.
        Assert.Equal("GuildFloor", hits[^1]);

        _scene.Tap(at);

        Assert.Equal(["GuildFloor"], _reported);
        Assert.Equal(hits, _guild.LastHits.Select(h => h.collider!.gameObject.name));
    }

    /// <summary>
    /// The first row is the one that counts, and each other row changes one thing in it: too far
    /// across, too far up, or a panel that is not excluded.
    /// </summary>
    public static TheoryData<float, float, bool, bool> UiTaps => new()
    {
        // Across, up (fractions of the screen from the lower-left), the UI under the touch is an excluded module, the tap counts.
        { 0.3f, 0.5f, true, true },
        { 0.5f, 0.5f, true, false },
        { 0.3f, 0.9f, true, false },
        { 0.3f, 0.5f, false, false },
    };

    [Theory]
    [MemberData(nameof(UiTaps))]
    public void A_tap_over_UI_counts_only_in_the_joystick_corner_and_only_when_no_UI_object_is_recorded(float across, float up,
        bool excluded, bool counts)
    {
        var panel = new GameObject("UI_Cover", typeof(RectTransform));
        panel.AddComponent<Canvas>();
        panel.AddComponent<GraphicRaycaster>();
        var cover = new GameObject("Image_Cover", typeof(RectTransform));
        var rect = (RectTransform)cover.transform;
        rect.SetParent(panel.transform, false);
        // Anchors from 0 to 1 with no extra size stretch the image over the whole canvas, so each
        // tested point lies under UI.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        cover.AddComponent<Image>();
        new GameObject("EventSystem").AddComponent<EventSystem>().gameObject.AddComponent<StandaloneInputModule>();
        // The excluded name is that of the panel, not of the image under the touch.
        if (excluded) _guild.AddExcludeOnCGUIModuleList("UI_Cover");
        // A frame for the event system to take its place and the canvas its layout.
        Bed.Loop.Step();
        var at = new Vector2(across * Screen.width, up * Screen.height);
        // Proves that the scene has something to hit behind the cover, so a missing report can
        // only come from the UI rule.
        Assert.NotEmpty(_scene.HitsAt(at));

        _scene.Tap(at);

        Assert.Equal(counts ? 1 : 0, _reported.Count);
        // A tap that the hall leaves to the UI leaves the click guard to the UI too.
        Assert.Equal(counts, DelayLuaFun.IsInCountDown());
    }

    [Fact]
    public void The_own_player_walks_by_the_joystick_axes_and_the_members_do_not()
    {
        _guild.CreateOtherPlayer("Hero_Kobalen", 100, 1, "Me", Hall, false, 230, true);
        var own = _guild.Players[1];
        // Waits for the actor control and not just the model before the key goes down.
        Bed.RunUntil(() => own.PlayerDoll?.ActorCtrl is not null);
        var member = Member(2, Hall + new Vector3(-3f, 0f, 0f));
        var (ownFrom, memberFrom) = (own.transform.position, member.transform.position);

        Bed.Backend.Input.SetKey(KeyCode.RightArrow, true);
        Bed.RunUntil(() => own.transform.position.X > ownFrom.X + 1f);
        Bed.Backend.Input.SetKey(KeyCode.RightArrow, false);

        // Pressing right moves along X alone, so Z may differ only by rounding, while the member
        // must not have moved at all.
        Assert.Equal(ownFrom.Z, own.transform.position.Z, 1);
        Assert.Equal(memberFrom, member.transform.position);
    }

    [Fact]
    public void A_drag_on_the_hall_reports_where_it_began_once_it_has_moved_and_a_tap_does_not()
    {
        var starts = new List<Vector2>();
        _guild.SetPanLeftCallbackFunc(at => starts.Add(at));
        var from = new Vector2(300f, 200f);

        // Starts from a click guard that has run out, so it cannot swallow the drag.
        Bed.RunUntil(() => !DelayLuaFun.IsInCountDown());
        // The half-pixel move reports nothing, as the second drag confirms; the moves to 20 and 40
        // each report, which gives two calls, both with the starting point.
        Bed.Host.Driver.Drag(from, from + new Vector2(0.5f, 0f), from + new Vector2(20f, 0f), from + new Vector2(40f, 0f));
        int dragged = starts.Count;
        Bed.Host.Driver.Drag(from + new Vector2(10f, 10f), from + new Vector2(10.5f, 10f));

        Assert.Equal(2, dragged);
        Assert.All(starts, at => Assert.Equal(from, at));
        Assert.Equal(dragged, starts.Count);
    }

    [Fact]
    public void A_wandering_member_sets_off_between_1_and_10_seconds_after_it_came()
    {
        // Gives the wanderer a registered place to walk to, away from the spot where it appears.
        _guild.SetSceneObjPos(1, SceneSchedulerNative.Find("/Guild/Spots/Spot_2")!.transform);
        // The game's clock stands while the member's model arrives, which takes as long as a busy machine makes it.
        PlayerMoveController member;
        Time.timeScale = 0f;
        try
        {
            member = Member(21, SceneSchedulerNative.Find("/Guild/Spots/Spot_1")!.transform.position, randomWalk: true);
        }
        finally
        {
            // The time scale is static, so it is restored even if the member fails to arrive;
            // otherwise the clock would stand still for later tests.
            Time.timeScale = 1f;
        }
        var came = Time.time;
        float? setOff = null;
        // Keeps the first departure; later ones leave the value as it is.
        member.StartMoveFunc = (_, _, _) => setOff ??= Time.time - came;

        // Gives up after 12 seconds of game time, so a member that never sets off fails the test
        // instead of hanging it. NaN then falls outside the range, and the 0.2 above 10 allows for
        // the frame in which the move starts.
        Bed.RunUntil(() => setOff is not null || Time.time - came > 12f);

        Assert.InRange(setOff ?? float.NaN, 1f, 10.2f);
    }

    [Fact]
    public void A_member_of_an_id_in_the_hall_replaces_the_one_there_at_its_new_place()
    {
        var first = Member(30, Hall + new Vector3(-3f, 0f, 0f));
        var second = Member(30, Hall + new Vector3(3f, 0f, 0f));
        // A destroyed engine object converts to false, so this waits until the replaced member is
        // really gone before the dolls are counted.
        Bed.RunUntil(() => !first);

        Assert.Same(second, _guild.Players[30]);
        Assert.Equal(3f, second.transform.position.X - Hall.X, 1);
        Assert.Single(SceneSchedulerNative.Find("/Guild/Members")!.GetComponentsInChildren<DollControl>());
    }

    [Fact]
    public void The_first_registration_of_a_scene_object_stays_and_an_unknown_one_has_no_position()
    {
        var first = SceneSchedulerNative.Find("/Guild/Spots/Spot_1")!.transform;
        _guild.SetSceneObjPos(5, first);
        _guild.SetSceneObjPos(5, SceneSchedulerNative.Find("/Guild/Spots/Spot_2")!.transform);

        Assert.True(_guild.GetSceneObjPos(5, out var position));
        Assert.Equal(first.position, position);
        // The out value is reset to zero on failure, so the position from the call before does not
        // linger.
        Assert.False(_guild.GetSceneObjPos(6, out position));
        Assert.Equal(Vector3.Zero, position);
        Assert.False(_guild.OnePlayerGoto(99, Hall));
    }

    /// <summary>The scene's own timers, which its frame advances (the registry keeps them to itself).</summary>
    private TimerMgr SceneTimers() =>
        (TimerMgr)typeof(SceneDollBase).GetProperty("Timers", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(_guild)!;

    [Fact]
    public void Members_who_come_and_go_leave_no_wandering_behind()
    {
        var timers = SceneTimers();
        // The scene may have timers of its own, so the counts are compared with this start value.
        int before = timers.Count;
        for (int id = 40; id < 46; id++) _guild.CreateOtherPlayer("Hero_Scout", 100, id, "Member", Hall, true, 230, false);
        _guild.CreateOtherPlayer("Hero_Scout", 100, 46, "Staying", Hall, false, 230, false);
        // Six wanderers, 40 to 45, add one timer each; member 46 stays put and adds none.
        Assert.Equal(before + 6, timers.Count);

        _guild.RemoveOnePlayer(40);
        _guild.RemoveOnePlayer(41);
        // A member of an id already in the hall replaces the one there: one wanders in place of the other.
        _guild.CreateOtherPlayer("Hero_Scout", 100, 42, "Again", Hall, true, 230, false);
        Bed.Loop.Step();
        // Two removals bring 6 down to 4, and the second member 42 swaps one timer for another.
        // The count is read after a frame, which lets the removals take effect.
        Assert.Equal(before + 4, timers.Count);

        _guild.RemoveAllPlayer();
        Bed.Loop.Step();
        Assert.Equal(before, timers.Count);
    }
}
