/*
 * Runs the sample scripts against the real list components and checks what a player would see in
 * the game panel and in the town scene. OpenGamePanel loads the panel, hands it to the script that
 * fills its lists and steps one frame, and ListAt then fetches a list by its path under the panel.
 * From there the tests press buttons or play pointer events, run frames and compare the components
 * with the script's own tables. Loading takes several turns of the loop, so panel and scene are
 * waited for with RunUntil before anything is read.
 */
using System.Numerics;
using Kobalen.Client.App;
using Kobalen.Client.Tests.Login;
using Kobalen.Client.UI.Lists;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.UI.Lists;

/// <summary>The sample content's lists as its scripts fill them: the in-game panel's four lists and the walkable scene's ring.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SampleListsTests : IDisposable
{
    private readonly LoginTestBed _bed = ListTestViews.Bed();

    public void Dispose() => _bed.Dispose();

    private GameObject OpenGamePanel()
    {
        GameObject? opened = null;
        // The panel arrives through the callback, so the bundle loop is run until the variable is
        // set.
        PanelManager.CreatePanel("UI_Game_Panel", p => opened = p, false);
        _bed.Shell.Bundles.RunUntil(() => opened is not null);
        // The script can reach the panel only through a Lua global, so it is stored under a name
        // that the next call uses.
        _bed.State["OpenedGamePanel"] = opened;
        _bed.State.DoString("GameLists.Open(OpenedGamePanel)");
        _bed.Shell.Loop.Step();
        return opened!;
    }

    /// <summary>
    /// A wrong path or a missing component surfaces as a null reference, here or at the first use,
    /// rather than as a failed assert.
    /// </summary>
    private static T ListAt<T>(GameObject panel, string path) where T : Component =>
        panel.transform.Find(path)!.GetComponent<T>()!;

    [Fact]
    public void The_bag_shows_a_window_of_its_thousand_items_numbered_by_the_script()
    {
        var panel = OpenGamePanel();
        var bag = ListAt<UIWarpContent>(panel, "ScrollView_Bag");
        Assert.Equal(1000, bag.ItemCount);
        var shown = bag.ItemDatas.Where(r => r.ItemPoolCtrl is not null).ToArray();
        // The 1000 items fill 250 rows, so a row holds four, and 28 objects are seven rows of the
        // list.
        Assert.Equal(28, shown.Length);
        // Records count from 0 and the script's labels from 1, so record 12 reads 13.
        Assert.Equal("13", shown[12].ItemPoolCtrl!.transform.Find("Text_Count")!.GetComponent<Text>()!.text);
        // 250 rows of 92 with 249 gaps of 10 make 25490: the content has the height of the whole
        // list, though few rows have objects.
        Assert.Equal(250 * 92 + 249 * 10f, bag.content!.sizeDelta.Y);
    }

    [Fact]
    public void A_pull_at_the_top_of_the_chat_asks_the_script_for_older_lines_at_most_once_a_second()
    {
        var panel = OpenGamePanel();
        var chat = ListAt<UIDiffSizeWarpContent>(panel, "ScrollView_Chat");
        Assert.Equal(30, chat.lstData.Count);
        // Every third line takes two rows: its item is given its record's height.
        Assert.Equal(64f, ((RectTransform)chat.lstData[27].ItemPoolCtrl!.transform).sizeDelta.Y);
        Assert.Equal(40f, ((RectTransform)chat.lstData[28].ItemPoolCtrl!.transform).sizeDelta.Y);
        var scroll = chat._ScrollRect!;
        var data = new PointerEventData(null) { position = new Vector2(600, 300) };
        void PullAtTop()
        {
            // A vertical bar reads 1 at the top. The press and the release that follow carry the
            // same position, so being at the top is enough for the request.
            scroll.verticalScrollbar!.value = 1;
            scroll.OnPointerDownWithParam!(data);
            scroll.OnPointerUpWithParam!(data);
        }
        PullAtTop();
        // The second pull follows in the same frame and falls within the second, which is why the
        // script counts one request and the list grows by ten, not twenty.
        PullAtTop();
        for (var i = 0; i < 30; i++) _bed.Shell.Loop.Step();
        Assert.Equal(40, chat.lstData.Count);
        // Ten older lines went in at the front, so the records have been numbered again from 0
        // without a gap.
        Assert.Equal(Enumerable.Range(0, 40), chat.lstData.Select(r => r.index));
        Assert.Equal(1L, Convert.ToInt64(_bed.State.DoString("return GameLists.chatState.older")[0]));
        // The oldest line now leads the script's lines.
        Assert.Equal("Pim: line -10", (string)_bed.State.DoString("return GameLists.chatState.lines[1].text")[0]!);

        // These 60 frames and the 30 before them put 1.5 s between the first pull and the next,
        // enough for a new request.
        for (var i = 0; i < 60; i++) _bed.Shell.Loop.Step();
        PullAtTop();
        for (var i = 0; i < 30; i++) _bed.Shell.Loop.Step();
        Assert.Equal(50, chat.lstData.Count);
    }

    [Fact]
    public void The_friends_open_their_first_group_and_a_header_click_opens_another()
    {
        var panel = OpenGamePanel();
        var friends = ListAt<UIGroupWarpContent>(panel, "ScrollView_Friends");
        // The script opens the first group itself; a list straight from Init has its groups
        // closed.
        Assert.Equal([true, false, false], friends.Groups.Select(g => g.IsOpen));
        var header = friends.Groups[1].ItemPoolCtrl!.gameObject;
        Assert.Equal("> Guild (6)", header.transform.Find("Text_Group")!.GetComponent<Text>()!.text);
        // The click goes through the button on the pooled header, so it also covers the link from
        // that button to its group.
        header.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(friends.Groups[1].IsOpen);

        // Its arrows step the friends' content by 120.
        var arrows = friends.GetComponent<UI_ScrollerCtrl>()!;
        Assert.NotNull(arrows.button_U);
        Assert.NotNull(arrows.button_D);
        // Read after the group was opened, so that only the arrow's own movement is measured.
        var y = friends.content!.localPosition.Y;
        arrows.button_D!.onClick.Invoke();
        for (var i = 0; i < 40; i++) _bed.Shell.Loop.Step();
        // The down arrow moves the content up, which raises its local Y by 120. The 40 frames, two
        // thirds of a second, let the movement finish.
        Assert.Equal(y + 120, friends.content.localPosition.Y, 1);
    }

    [Fact]
    public void The_pager_shows_three_pages_with_the_first_dot_lit_a_ring_on_its_second_and_a_snapping_row_on_its_third()
    {
        var panel = OpenGamePanel();
        var pager = ListAt<PageScrollTool>(panel, "ScrollView_Pages");
        Assert.Equal(3, pager.PageCount);
        Assert.Equal(3, pager.BottomItems.Count);
        var lit = pager.BottomItems[0].GetComponent<Image>()!.color;
        var dim = pager.BottomItems[1].GetComponent<Image>()!.color;
        // The lit dot is told by its colour, opaque with less green, and the others by an alpha
        // below one half.
        Assert.True(lit.g < 0.8f && lit.a == 1f, $"lit {lit}");
        Assert.True(dim.a < 0.5f, $"dim {dim}");

        // The second page holds a ring of twelve, five of them on its arc, numbered by the script.
        var ring = ListAt<UIRingWrapContent>(panel, "ScrollView_Pages/Viewport/Content/Page_1/Ring");
        var shown = ring.Items.Where(r => r.ItemObj is not null).ToArray();
        Assert.Equal([0, 1, 2, 3, 4], shown.Select(r => r.Index));
        // The ring's labels count from 1 as well, so record 0 reads 1.
        Assert.Equal("1", shown[0].ItemObj!.transform.Find("Text_Ring")!.GetComponent<Text>()!.text);

        // The third page holds a row of eight tiles made by the script, which comes to rest with a tile on its marker.
        var row = ListAt<ScrollViewLayout>(panel, "ScrollView_Pages/Viewport/Content/Page_2/Row");
        Assert.Equal(8, row.scroll!.content!.childCount);
        // The row is still settling after the panel opens, so frames run until the snap is over,
        // 120 at most. Its anchor index is final only then.
        for (var i = 0; i < 120 && row.SnapPending; i++) _bed.Shell.Loop.Step();
        Assert.False(row.SnapPending);
        // The script keeps its own copy of the index, told to it by the row; the two must agree
        // without an offset.
        Assert.Equal((long)row.anchorIndex, Convert.ToInt64(_bed.State.DoString("return GameLists.rowIndex")[0]));
    }

    [Fact]
    public void The_bar_turns_its_titles_one_place_on_the_next_arrow()
    {
        var panel = OpenGamePanel();
        var titles = ListAt<CarouselScrollView2D>(panel, "Bar/Carousel_Titles");
        // Reads the slots anew on every call, so the same function serves before and after the
        // turn.
        string Shown() => string.Join(",", titles.ViewItems.Select(r => r.mine.transform.Find("Text_Title")!.GetComponent<Text>()!.text));
        Assert.Equal("Scout,Tamer,Ranger,Keeper,Warden", Shown());
        panel.transform.Find("Bar/Button_TitleNext")!.GetComponent<Button>()!.onClick.Invoke();
        for (var i = 0; i < 30; i++) _bed.Shell.Loop.Step();
        // One step drops Scout from the front and brings Sage in at the back, while the four
        // titles between move up a place.
        Assert.Equal("Tamer,Ranger,Keeper,Warden,Sage", Shown());
    }

    [Fact]
    public void The_town_rings_its_five_characters_with_the_first_in_front()
    {
        _bed.State.DoString("WorldScenes.GoTo(WorldScenes.Town)");
        // The scene's script sets Town.carousel once the scene is up; looking for the object
        // earlier could find nothing.
        _bed.Shell.Bundles.RunUntil(() => _bed.State.DoString("return Town.carousel ~= nil")[0] is true);
        var carousel = GameObject.Find("Carousel")!.GetComponent<CarouselScrollView>()!;
        Assert.Equal(["Char_0", "Char_1", "Char_2", "Char_3", "Char_4"], carousel.Pages.Select(p => p.name));
        Assert.Equal("Char_0", carousel.GetCenterObj()!.name);
        // Sliding left brings the next character to the front, and half a second of frames is
        // enough for it to arrive.
        carousel.StartSliding(SlideType.Left);
        for (var i = 0; i < 30; i++) _bed.Shell.Loop.Step();
        Assert.Equal("Char_1", carousel.GetCenterObj()!.name);
        // The scene is cleared through the script while the bed is still alive, before Dispose
        // takes it down.
        _bed.State.DoString("WorldScenes.Clear()");
    }
}
