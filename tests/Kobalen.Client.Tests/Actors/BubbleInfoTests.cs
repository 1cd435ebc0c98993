/*
 * Follows head bubbles from creation to release in a stepped loop with loaded templates. A test
 * places an owner with Bubble, sets options and texts, waits with Built until the template has
 * become an active object, and then looks up its nodes by path. The shared canvas, the table of
 * live objects, the loaded templates, the language strings and the application facade are static,
 * so the constructor and Dispose both bring the bubble state back to its start. Membership of the
 * global-state collection keeps these tests from running beside others in it.
 */
using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.Actors;

/// <summary>Head bubbles over the sample content's bubble templates, seen by a main camera at the origin looking along +z.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class BubbleInfoTests : IDisposable
{
    private readonly BundleTestBed _bed = new();
    private readonly Camera _camera;

    public BubbleInfoTests()
    {
        _bed.Preload();
        new GameObject(Facade.RootObjectName);
        AppFacade.Instance.AddManager<GameManager>("GameManager");
        // The tag is what marks this camera as the main one. It keeps its default place, so an
        // owner's z is its depth in front of the camera.
        _camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Clears what an earlier test may have left in the static state, including a canvas switch
        // that was turned off.
        BubbleInfo.ReleaseAllSubNode();
        BubbleInfo.SetUICanvas3DObjShow(true);
    }

    public void Dispose()
    {
        // Static references to scene objects are dropped while the test bed still exists; the bed
        // goes last.
        BubbleInfo.ReleaseAllSubNode();
        BubbleInfo.SetUICanvas3DObjShow(true);
        LanguageService.Clear();
        AppFacade.Reset();
        _bed.Dispose();
    }

    private BubbleInfo Bubble(BubbleInfo.BubbbleTypeEnum kind, Vector3 at, string name = "Walker")
    {
        var owner = new GameObject(name);
        owner.transform.position = at;
        var bubble = owner.AddComponent<BubbleInfo>();
        // The kind is set before any frame runs. Options that affect the build should likewise be
        // set before Built is called.
        bubble.EBubbleType = kind;
        return bubble;
    }

    /// <summary>
    /// Templates load over several frames, so the object is absent at first. Waiting for it to be
    /// active as well avoids reading a bubble that is not yet shown.
    /// </summary>
    private void Built(BubbleInfo bubble) => _bed.RunUntil(() => bubble.UIRootObj is not null && bubble.UIRootObj.activeSelf);

    /// <summary>
    /// Call it only after Built, because the root is null until then. A wrong path or a node
    /// without a Text gives null and fails the test at its first use.
    /// </summary>
    private static Text Find(BubbleInfo bubble, string path) => bubble.UIRootObj!.transform.Find(path)!.GetComponent<Text>()!;

    [Fact]
    public void A_name_bubble_is_built_under_the_shared_canvas_faces_the_camera_and_grows_with_the_distance()
    {
        var bubble = Bubble(BubbleInfo.BubbbleTypeEnum.BUBBLE_PLAYERNAME, new Vector3(0f, 0f, 18f));
        bubble.UIOffset = new Vector3(0f, 2f, 2f);
        bubble.RotateSameCamera = true;
        bubble.SetText("Mira", "");
        Built(bubble);
        var ui = bubble.UIRootObj!;
        // The name joins the owner's name and a part that depends on the kind.
        Assert.Equal("Walker_BubblePlayerName", ui.name);
        Assert.Same(BubbleInfo.UICanvas_3D_Obj.transform, ui.transform.parent);
        Assert.Same(ui, BubbleInfo.UIObjects[bubble]);
        Assert.NotNull(ui.GetComponent<Canvas>());
        Assert.Equal("Mira", Find(bubble, "Node_Bubble/Text_UserName").text);
        // The owner at z = 18 plus the offset (0, 2, 2) gives (0, 2, 20), the depth at which the
        // expected scale is 1.
        Assert.Equal(new Vector3(0f, 2f, 20f), ui.transform.position);
        Assert.Equal(1f, ui.transform.localScale.X, 4);
        Assert.Same(_camera, BubbleInfo.UICanvas3D!.worldCamera);
    }

    [Fact]
    public void Bubbles_are_drawn_with_the_scene_camera_under_every_panel_of_the_UI_camera()
    {
        var bubble = Bubble(BubbleInfo.BubbbleTypeEnum.BUBBLE_PLAYERNAME, new Vector3(0f, 0f, 10f));
        bubble.SetText("Mira", "");
        Built(bubble);
        // The UI root with a panel whose canvas sorts above everything.
        Kobalen.Client.UI.UIManager.GetInst();
        var uiCanvas = Kobalen.Client.UI.UIManager.UICanvasObj!.GetComponent<Canvas>()!;
        var panel = new GameObject("Panel", typeof(RectTransform));
        panel.transform.SetParent(uiCanvas.transform, false);
        var panelCanvas = panel.AddComponent<Canvas>();
        panelCanvas.overrideSorting = true;
        // This order is far below zero, yet the panel must still come after the UI camera's pass:
        // which camera draws a canvas counts before its sorting order.
        panelCanvas.sortingOrder = -30000;
        _bed.Loop.Step();

        var drawn = _bed.Backend.Drawn;
        // A canvas is recognised by the identity of its draw list, so BuildDrawList has to return
        // the same list that was drawn. Entries without a canvas mark where a camera's own pass
        // begins.
        int Place(Canvas canvas) => drawn.FindIndex(d => ReferenceEquals(d.Canvas, canvas.BuildDrawList()));
        var bubbleCanvas = bubble.UIRootObj!.GetComponent<Canvas>()!;
        int scene = drawn.FindIndex(d => d.Canvas is null && d.Camera == _camera);
        int ui = drawn.FindIndex(d => d.Canvas is null && d.Camera == Kobalen.Client.UI.UIManager.CurrentUICamera);
        // FindIndex gives -1 for a missing entry. Checking the scene index covers the UI index
        // too, since that must be greater.
        Assert.True(scene >= 0 && scene < ui, $"the scene camera at {scene}, the UI camera at {ui}");
        // The bubble must lie strictly between the two passes: with the scene at 0 and the UI at
        // 3, places 1 and 2 are accepted. A bubble that was not drawn gives -1 and fails.
        Assert.InRange(Place(bubbleCanvas), scene + 1, ui - 1);
        Assert.True(Place(panelCanvas) > ui, $"the panel at {Place(panelCanvas)}, after the UI camera at {ui}");
        Assert.True(Place(uiCanvas) > ui);
    }

    [Theory]
    [InlineData("<color=red>Boss</color>")]
    [InlineData("<quad size=40 width=2 />")]
    public void Names_and_words_from_players_are_shown_as_typed_with_their_markup(string typed)
    {
        var bubble = Bubble(BubbleInfo.BubbbleTypeEnum.BUBBLE_WORD, new Vector3(0f, 0f, 10f));
        bubble.SetText(typed, "");
        Built(bubble);
        var word = Find(bubble, "Node_Bubble/Image_BG/Text_Word");
        Assert.Equal(typed, word.text);
        // With rich text off the tags stay visible characters, so a typed name cannot colour or
        // resize itself. The text itself is left unchanged.
        Assert.False(word.supportRichText);
    }

    [Theory]
    [InlineData("GuildWall")]
    [InlineData("The notice board has new quests.")]
    [InlineData("Welcome to the guild hall, Tester! The notice board has new quests for everyone who wants them.")]
    public void A_word_stays_inside_its_bubble_however_long_it_is(string said)
    {
        var bubble = Bubble(BubbleInfo.BubbbleTypeEnum.BUBBLE_WORD, new Vector3(0f, 0f, 10f));
        bubble.SetText(said, "");
        Built(bubble);
        // One more frame lets the layout and the glyphs follow the text before they are measured.
        _bed.Loop.Step();
        var word = Find(bubble, "Node_Bubble/Image_BG/Text_Word");
        var box = (RectTransform)bubble.UIRootObj!.transform.Find("Node_Bubble/Image_BG")!;
        var glyphs = word.cachedTextGenerator.verts;
        // Each glyph has four corners and the last four are skipped below, so without this check a
        // word that drew nothing would pass with an empty loop.
        Assert.True(glyphs.Count > 4, "the word drew no glyphs");
        // Every glyph corner (the generator's last quad is a trailing one) in the box's own units.
        var rect = box.rect;
        for (int i = 0; i < glyphs.Count - 4; i++)
        {
            // Generator positions are in pixels. Dividing by pixelsPerUnit gives the text's local
            // units, and going through world space into the box's space makes them comparable with
            // its rect whatever the scale or rotation of the bubble.
            var p = box.InverseTransformPoint(word.rectTransform.TransformPoint(glyphs[i].position / word.pixelsPerUnit));
            Assert.True(p.X >= rect.xMin && p.X <= rect.xMax && p.Y >= rect.yMin && p.Y <= rect.yMax,
                $"a glyph of \"{said}\" at ({p.X:0.0}, {p.Y:0.0}) lies outside its bubble {rect}");
        }
    }

    [Fact]
    public void A_title_by_id_wins_over_the_given_title_and_keeps_its_markup()
    {
        LanguageService.Instance.StringsByFile[TextType.INTERFACE] = new Dictionary<int, string?> { [5] = "<b>Five</b>" };
        var bubble = Bubble(BubbleInfo.BubbbleTypeEnum.BUBBLE_INFO, new Vector3(0f, 0f, 10f));
        // The id is set before SetText, and the title passed there is ignored in favour of string
        // 5. That string comes from the language table and not from a player, so its markup stays
        // active.
        bubble.m_TitleID = 5;
        bubble.SetText("Typed", "Note");
        Built(bubble);
        var title = Find(bubble, "Node_Bubble/Image_BubbleBG/Text_Title");
        Assert.Equal(("<b>Five</b>", true), (title.text, title.supportRichText));
        Assert.Equal("Note", Find(bubble, "Node_Bubble/Image_BubbleBG/Text_Message").text);
    }

    [Fact]
    public void An_empty_title_hides_the_text_and_the_background_and_a_new_title_brings_back_only_the_text()
    {
        var bubble = Bubble(BubbleInfo.BubbbleTypeEnum.BUBBLE_INFO, new Vector3(0f, 0f, 10f));
        // The bubble is built before any text is given, so the calls below act on live nodes and
        // not on values kept for the build.
        Built(bubble);
        var title = Find(bubble, "Node_Bubble/Image_BubbleBG/Text_Title");
        bubble.SetText("", "m");
        Assert.False(title.gameObject.activeSelf);
        Assert.False(bubble.ImageBG!.gameObject.activeSelf);
        bubble.SetText("Back", "m");
        Assert.True(title.gameObject.activeSelf);
        // The background stays off although the title is back. Code that switches both together
        // would fail here.
        Assert.False(bubble.ImageBG.gameObject.activeSelf);
    }

    [Fact]
    public void A_gray_title_board_swaps_its_nodes_and_drops_the_outline_and_shadow()
    {
        var bubble = Bubble(BubbleInfo.BubbbleTypeEnum.BUBBLE_ORVANDTITLE, new Vector3(0f, 0f, 10f));
        // The texts are given once, before the switch to gray, so the gray nodes must receive them
        // without another SetText.
        bubble.SetText("Isle", "Lv 3");
        Built(bubble);
        var root = bubble.UIRootObj!.transform;
        var normal = root.Find("Node_Bubble/Node_BubbleBG")!.gameObject;
        var gray = root.Find("Node_Bubble/Node_BubbleBGGray")!.gameObject;
        Assert.Equal((true, false), (normal.activeSelf, gray.activeSelf));
        bubble.SetTitleGray(true);
        Assert.Equal((false, true), (normal.activeSelf, gray.activeSelf));
        Assert.Equal("Isle", Find(bubble, "Node_Bubble/Node_BubbleBGGray/Text_Title").text);
        Assert.Equal("Lv 3", Find(bubble, "Node_Bubble/Node_BubbleBGGray/Image_BubbleBGGray/Text_Unlock_Level").text);
        var outline = bubble.TextTitle!.GetComponent<Outline>()!;
        Assert.False(outline.enabled);
        // The outline is excluded because a search for Shadow can return it as well. Single then
        // requires exactly one plain shadow.
        Assert.False(bubble.TextTitle.GetComponents<Shadow>().Single(s => s != outline).enabled);
    }

    [Theory]
    [InlineData(0f, 0f, -5f, 0f, true)]
    [InlineData(10f, 0f, 10f, 0f, true)]
    [InlineData(10f, 0f, 10.5f, 0f, false)]
    [InlineData(10f, 0f, -1f, 0f, false)]
    [InlineData(50f, 20.64f, 20f, 0.2f, true)]
    [InlineData(50f, 20.84f, 20f, 0.2f, false)]
    public void The_view_test_takes_the_distance_the_side_of_the_camera_and_either_edge_of_the_bubble(
        float length, float x, float z, float bound, bool seen)
    {
        // A length of 0 turns the test off, so even z = -5 behind the camera counts as seen. With
        // 10, a depth of 10 is still in, 10.5 is too far and -1 is behind. With a bound of 0.2, x
        // = 20.64 has its inner edge at 20.44 and is seen, while 20.84 has it at 20.64 and is not.
        var bubble = Bubble(BubbleInfo.BubbbleTypeEnum.BUBBLE_WORD, new Vector3(x, 0f, z));
        bubble.CheckCameraCanViewLength = length;
        bubble.CheckCameraCanViewBound = bound;
        bubble.CheckMainCameraCanView();
        Assert.Equal(seen, bubble.CanView);
    }

    [Fact]
    public void A_delayed_release_keeps_the_old_object_on_screen_for_a_second_and_forgets_it_at_once()
    {
        var bubble = Bubble(BubbleInfo.BubbbleTypeEnum.BUBBLE_WORD, new Vector3(0f, 0f, 10f));
        Built(bubble);
        // Kept here because the bubble lets go of its object as soon as it is released.
        var old = bubble.UIRootObj!;
        bubble.Release3DUI(true);
        Assert.Null(bubble.UIRootObj);
        Assert.False(bubble.IsLoadOk);
        Assert.False(BubbleInfo.UIObjects.ContainsKey(bubble));
        for (int i = 0; i < 30; i++) _bed.Loop.Step();
        // The engine object converts to false once destroyed, although the reference itself is not
        // null. It is alive after 30 frames and gone after 70, so the delay ends between them.
        Assert.True(old);
        for (int i = 0; i < 40; i++) _bed.Loop.Step();
        Assert.False(old);
        // The new object is built from the template, whose load a busy machine may answer some frames later.
        _bed.RunUntil(() => bubble.IsLoadOk);
        // Nothing asks for a new object: the component is still enabled and builds one by itself.
        Assert.NotSame(old, bubble.UIRootObj);
    }

    [Fact]
    public void The_canvas_switch_keeps_every_bubble_hidden_until_it_allows_them_again()
    {
        var bubble = Bubble(BubbleInfo.BubbbleTypeEnum.BUBBLE_WORD, new Vector3(0f, 0f, 10f));
        Built(bubble);
        BubbleInfo.SetUICanvas3DObjShow(false);
        // The bubble is hidden and shown again while the switch is off, because its own request
        // must not override the switch. activeInHierarchy is read since a hidden parent counts
        // too.
        bubble.Set3DUIShowState(false);
        bubble.Set3DUIShowState(true);
        _bed.Loop.Step();
        Assert.False(bubble.UIRootObj!.activeInHierarchy);
        BubbleInfo.SetUICanvas3DObjShow(true);
        _bed.Loop.Step();
        Assert.True(bubble.UIRootObj.activeInHierarchy);
    }

    [Fact]
    public void A_custom_bubble_released_while_its_template_loads_builds_nothing_when_it_arrives()
    {
        var bubble = Bubble(BubbleInfo.BubbbleTypeEnum.BUBBLE_WORD, new Vector3(0f, 0f, 10f));
        GameObject? arrived = null;
        bubble.Create3DUIByCustomPrefab("Board", "UI_BubbleWord_Item", false, o => arrived = o);
        // Disabling comes straight after the request, before a frame can deliver the template.
        // Settle then lets the load end, and the extra frames would expose a late build.
        bubble.enabled = false;
        _bed.Settle();
        for (int i = 0; i < 3; i++) _bed.Loop.Step();
        Assert.Null(arrived);
        Assert.Null(bubble.UIRootObj);

        // Enabling is enough to start again: the name "Board" and the callback from the first call
        // are still used.
        bubble.enabled = true;
        _bed.RunUntil(() => arrived is not null);
        Assert.Equal("Board", arrived!.name);
        Assert.True(bubble.IsAutoSize && bubble.RotateSameCamera);
    }

    [Fact]
    public void After_releasing_everything_the_next_bubble_requests_the_templates_again()
    {
        var bubble = Bubble(BubbleInfo.BubbbleTypeEnum.BUBBLE_WORD, new Vector3(0f, 0f, 10f));
        Built(bubble);
        BubbleInfo.ReleaseAllSubNode();
        Assert.Empty(BubbleInfo.Prefabs);
        Assert.Null(bubble.UIRootObj);
        // Releasing clears the templates and the bubble's object but leaves the shared canvas
        // alive, as the conversion to true shows.
        Assert.True(BubbleInfo.UICanvas_3D_Obj);
        Built(bubble);
        // All five templates are loaded again although this bubble needs one kind, so they are
        // requested as a set. Adding a template changes this count.
        Assert.Equal(5, BubbleInfo.Prefabs.Count);
    }
}
