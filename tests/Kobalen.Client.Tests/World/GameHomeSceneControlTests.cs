/*
 * Checks the home scene's click handling and own-player creation against the real scene objects.
 * HubSceneBed loads the scene first, then the constructor fetches the control and routes the names
 * it reports into _reported, so tests compare that list with the taps they made. TableFront
 * supplies the screen point most tests tap, where table, chair and floor lie behind one another.
 * The shared collection keeps these tests from running in parallel with others that touch the same
 * global singletons, and Dispose tears the scene down after each test.
 */
using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Client.Timeline;
using Kobalen.Client.World;
using Kobalen.Engine;
using Kobalen.Engine.AI;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;
using Kobalen.Testing;

namespace Kobalen.Client.Tests.World;

/// <summary>The sample home, loaded from its scene bundle as the client loads it; taps are the mouse's, at screen points.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GameHomeSceneControlTests : IDisposable
{
    private readonly HubSceneBed _scene = new(3, "Scenes_Home", "HomeCamera");
    private readonly GameHomeSceneControl _home;
    private readonly List<string> _reported = new();

    public GameHomeSceneControlTests()
    {
        // Field initializers run before this body, so the scene is already loaded when the
        // singleton is asked for.
        _home = GameHomeSceneControl.GetInst()!;
        _home.GetClickObjFun = name => _reported.Add((string)name);
    }

    public void Dispose() => _scene.Dispose();

    private BundleTestBed Bed => _scene.Bed;

    private static Transform Furniture(string name) => SceneSchedulerNative.Find("/Home/SceneObjs/Furniture/" + name)!.transform;

    /// <summary>The front of the table top, seen from the home's camera: the ray goes on through the chair behind it.</summary>
    private Vector2 TableFront()
    {
        var table = Furniture("Table");
        // Half the height up and 0.1 inside the front edge: a table scaled 1 high and 2 deep gives
        // the offset (0, 0.5, -0.9).
        return _scene.ScreenPoint(table.position + new Vector3(0f, table.localScale.Y / 2f, -table.localScale.Z / 2f + 0.1f));
    }

    [Fact]
    public void A_tap_through_the_table_onto_the_chair_behind_it_reports_the_table()
    {
        var at = TableFront();
        // Proves the premise first: the ray meets three objects, nearest first, so reporting the
        // table alone is a choice by the control.
        Assert.Equal(["Table", "Chair", "HomeFloor"], _scene.HitsAt(at));

        _scene.Tap(at);

        Assert.Equal(["Table"], _reported);
        Assert.Equal("Table", _home.ClickObjParam);
    }

    [Fact]
    public void Hidden_furniture_takes_no_taps_while_the_own_player_stays_shown()
    {
        _home.CreateHomePlayer("Hero_Kobalen", 100, 7, "Aki", new Vector3(3f, 0f, 3f));
        Bed.RunUntil(() => _home.OwnMoveCtrl!.PlayerDoll?.ModelObj is not null);

        _home.SetCanHideObjShowState(false, false);
        _scene.Tap(TableFront());
        _home.SetCanHideObjShowState(true, false);
        _scene.Tap(TableFront());

        // The tap while hidden falls through to the floor, and the tap after showing again meets
        // the table, hence this order.
        Assert.Equal(["HomeFloor", "Table"], _reported);
        Assert.True(_home.OwnMoveCtrl!.PlayerDoll!.ModelObj!.activeSelf);
    }

    [Fact]
    public void The_own_player_stands_at_the_hero_root_wherever_the_caller_puts_it_and_a_second_replaces_the_first()
    {
        _home.CreateHomePlayer("Hero_Kobalen", 100, 7, "Aki", new Vector3(3f, 0f, 3f));
        var first = _home.OwnMoveCtrl!;
        Bed.RunUntil(() => first.PlayerDoll?.ModelObj is not null);
        var root = SceneSchedulerNative.Find("/Home/HeroRoot")!.transform;
        Assert.Equal(root.position, first.transform.position);
        Assert.Equal("OwnPlayer_doll", first.gameObject.name);
        Assert.Null(first.GetComponent<NavMeshAgent>());
        Assert.Equal([first.PlayerDoll!.ModelObj], ShadowProjector.GetInstance()!.CasterObjects);

        _home.CreateHomePlayer("Hero_Scout", 100, 7, "Aki", new Vector3(-3f, 0f, 1f));
        var second = _home.OwnMoveCtrl!;
        // The reference to the first controller is kept, and "!first" turns true once the engine
        // has destroyed it. Counting the dolls under the root before that could still find two.
        Bed.RunUntil(() => second.PlayerDoll?.ModelObj is not null && !first);

        Assert.NotSame(first, second);
        Assert.Equal(root.position, second.transform.position);
        Assert.Single(root.GetComponentsInChildren<DollControl>());
        Assert.Equal([second.PlayerDoll!.ModelObj], ShadowProjector.GetInstance()!.CasterObjects);
    }

    [Fact]
    public void A_tap_on_a_button_over_the_room_is_the_buttons_and_leaves_the_click_guard_to_it()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var button = new GameObject("Button", typeof(RectTransform));
        ((RectTransform)button.transform).SetParent(canvas.transform, false);
        ((RectTransform)button.transform).sizeDelta = new Vector2(400, 400);
        button.AddComponent<Image>();
        new GameObject("EventSystem").AddComponent<EventSystem>().gameObject.AddComponent<StandaloneInputModule>();
        // A frame for the event system to take its place and the canvas its layout.
        Bed.Loop.Step();
        var at = InputDriver.ReachablePointOf(button);
        // The floor does lie under the button, so an empty report below is owed to the button and
        // not to a missed ray.
        Assert.Contains("Floor", string.Join(",", _scene.HitsAt(at)));

        _scene.Tap(at);

        Assert.Empty(_reported);
        Assert.False(DelayLuaFun.IsInCountDown());
    }

    [Fact]
    public void Taps_within_the_click_guard_are_dropped_and_an_empty_hit_list_reports_the_last_name_again()
    {
        var at = TableFront();
        // A guard still counting down would swallow the first click too, and nothing would be
        // reported.
        Bed.RunUntil(() => !DelayLuaFun.IsInCountDown());
        Bed.Host.Driver.Click(at);
        Bed.Host.Driver.Click(at);
        Assert.Equal(["Table"], _reported);

        // With no hits there is no new name, so the remembered "Table" is reported a second time.
        _home.OnClickObjFunc([]);
        Assert.Equal(["Table", "Table"], _reported);
    }
}
