/*
 * Checks four small widgets on objects built in code: a tab strip, a dropdown helper, an item slot
 * and a message strip. The references a widget needs are set before it starts, either by
 * activating its object late or by running the first Loop.Step after the setup. The current tab is
 * static and shared by strips, so creating one strip changes what another shows. The message strip
 * loads its icons through the ScriptedSpriteHost of the sprite tests.
 */
using System.Numerics;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.UI;

public class TabNavigatorTests : UITest
{
    private static readonly Color s_normal = new(0.2f, 0.2f, 0.2f, 1f);
    private static readonly Color s_selected = new(1f, 0.8f, 0f, 1f);

    /// <summary>A strip of tabs with pages, built inactive and then woken the way a template copy wakes.</summary>
    private static (TabNavigator Strip, TabItem[] Tabs) Strip(string name, int count)
    {
        var root = new GameObject(name, typeof(RectTransform));
        // Kept inactive while it is built, so the navigator does not start before its tab array
        // and first selection are set. SetActive(true) at the end starts it with both in place.
        root.SetActive(false);
        var navigator = root.AddComponent<TabNavigator>();
        var tabs = new TabItem[count];
        var selectables = new Selectable[count];
        for (int i = 0; i < count; i++)
        {
            var tab = new GameObject(name + i, typeof(RectTransform));
            tab.transform.SetParent(root.transform, false);
            tab.AddComponent<Image>();
            selectables[i] = tab.AddComponent<Button>();
            tabs[i] = tab.AddComponent<TabItem>();
            tabs[i].NormalColor = s_normal;
            tabs[i].SelectedColor = s_selected;
            // The page is not a child of the strip, so its own active flag reflects the selection
            // alone.
            tabs[i].TabPage = new GameObject(name + "Page" + i);
        }
        navigator._Selectable = selectables;
        navigator.FirstSelect = tabs[0].gameObject;
        root.SetActive(true);
        return (navigator, tabs);
    }

    private static Color ColourOf(TabItem tab) => tab.GetComponent<Image>()!.color;

    [Fact]
    public void A_new_strip_selects_its_first_tab_and_numbers_the_tabs()
    {
        var (_, tabs) = Strip("A", 3);
        // The index comes from the position in the _Selectable array, not from a value set on the
        // tab.
        Assert.Equal([0, 1, 2], tabs.Select(t => t.index));
        Assert.Equal([s_selected, s_normal, s_normal], tabs.Select(ColourOf));
        Assert.True(tabs[0].TabPage!.activeSelf);
        TabNavigator.SetSelect(tabs[2].gameObject);
        Assert.Equal([s_normal, s_normal, s_selected], tabs.Select(ColourOf));
        Assert.False(tabs[0].TabPage!.activeSelf);
        Assert.True(tabs[2].TabPage!.activeSelf);
    }

    [Fact]
    public void Two_strips_share_the_current_tab()
    {
        var (_, first) = Strip("A", 2);
        var (_, second) = Strip("B", 2);
        // Building B selects its first tab and so takes the shared selection from A. Selecting A's
        // second tab then has to return B's tab to its normal colour.
        Assert.Same(second[0].gameObject, TabNavigator.CurrentSelection);
        TabNavigator.SetSelect(first[1].gameObject);
        Assert.Equal(s_normal, ColourOf(second[0]));
        Assert.Equal(s_selected, ColourOf(first[1]));
        // Selecting the current tab again must keep it highlighted, so clearing the old tab must
        // not undo the new selection when both are the same.
        TabNavigator.SetSelect(first[1].gameObject);
        Assert.Equal(s_selected, ColourOf(first[1]));
    }

    [Fact]
    public void Objects_without_a_tab_change_nothing()
    {
        var (_, tabs) = Strip("A", 2);
        // An object without a TabItem and a null both leave the selection as it was; only
        // DeSelectObject clears it to null.
        TabNavigator.SetSelect(new GameObject("plain"));
        TabNavigator.SetSelect(null);
        Assert.Same(tabs[0].gameObject, TabNavigator.CurrentSelection);
        TabNavigator.DeSelectObject(tabs[0].gameObject);
        Assert.Null(TabNavigator.CurrentSelection);
        Assert.Equal(s_normal, ColourOf(tabs[0]));
    }
}

public class DropDownHelperTests : UITest
{
    [Fact]
    public void Applied_options_are_appended_again_and_changes_reach_the_script()
    {
        var obj = new GameObject("dd", typeof(RectTransform));
        var dropdown = obj.AddComponent<Dropdown>();
        var helper = obj.AddComponent<DropDownHelper>();
        var changes = new List<object?>();
        helper.OnOptionsChanged = args => changes.Add(args[0]);
        Loop.Step();
        // The first call applies A. The second applies the helper's whole list, A and B, on top of
        // the A already there, which gives A, A, B. With true as the second argument, only C is
        // added.
        helper.AddOption("A", false, true);
        helper.AddOption("B", false, true);
        Assert.Equal(["A", "A", "B"], dropdown.options.Select(o => o.text));
        helper.AddOption("C", true, true);
        Assert.Equal(["A", "A", "B", "C"], dropdown.options.Select(o => o.text));
        helper.SetValue(2);
        Assert.Equal(2, helper.GetDropDownValue());
        // One entry means that adding options raised no change event and SetValue raised exactly
        // one, with the new index as first argument.
        Assert.Equal([2], changes);
    }
}

public class ItemContainerTests : UITest
{
    [Fact]
    public void The_slot_orders_its_parts_and_content_copies_go_to_index_one()
    {
        var slot = new GameObject("slot", typeof(RectTransform)).AddComponent<UI_Item_Container>();
        slot.BottomImage = new GameObject("bg", typeof(RectTransform));
        slot.TopMarkImage = new GameObject("tick", typeof(RectTransform));
        slot.BottomImage.transform.localScale = new Vector3(2f, 2f, 2f);
        Loop.Step();
        // The first frame moves both parts into the slot and renames them, "bg" to "Panel" and
        // "tick" to "mark". It also resets the doubled scale to one and hides the mark.
        Assert.Equal(["Panel", "mark"], Children(slot));
        Assert.Equal(Vector3.One, slot.BottomImage.transform.localScale);
        Assert.False(slot.TopMarkImage.activeSelf);

        var template = new GameObject("icon", typeof(RectTransform));
        template.AddComponent<Image>();
        slot.setContent(template);
        // A second call adds another copy and does not replace the first. Copies go in at index 1,
        // above the background and below the mark, and contentObject still refers to the template
        // itself.
        slot.setContent(template);
        Assert.Equal(["Panel", "content", "content", "mark"], Children(slot));
        Assert.Same(template, slot.contentObject);

        var source = new GameObject("src").AddComponent<Image>();
        source.sprite = ScriptedSpriteHost.SpriteFor(4);
        slot.changeContent(source.gameObject);
        // Index 1 holds the copy inserted last, and that is the one that receives the source's
        // sprite.
        Assert.Equal("s4", slot.transform.GetChild(1).GetComponent<Image>()!.sprite!.name);

        slot.onChoosed();
        Assert.True(slot.IsChoosed && slot.TopMarkImage.activeSelf);
        slot.unChoosed();
        Assert.False(slot.IsChoosed || slot.TopMarkImage.activeSelf);
    }

    private static List<string> Children(Component c) =>
        Enumerable.Range(0, c.transform.childCount).Select(i => c.transform.GetChild(i).name).ToList();
}

public class MessageStripTests : UITest
{
    private readonly ScriptedSpriteHost _sprites = new();

    /// <summary>
    /// The icon setters load through UIHost.Assets, so the host has to be in place before a strip
    /// is used.
    /// </summary>
    public MessageStripTests() => UIHost.Assets = _sprites;

    private static UI_MessageInfo_Update Strip(CompleteEventTypeEnum type, float length)
    {
        var obj = new GameObject("strip", typeof(RectTransform));
        var strip = obj.AddComponent<UI_MessageInfo_Update>();
        strip.m_Text = new GameObject("text", typeof(RectTransform)).AddComponent<Text>();
        strip.m_Image_BG = new GameObject("bg", typeof(RectTransform)).AddComponent<Image>();
        // Starts off centre, so the test can see SetMessageInfoText put the background back at
        // zero.
        strip.m_Image_BG.transform.localPosition = new Vector3(40f, 0f, 0f);
        strip.m_ImageIcon = new GameObject("icon", typeof(RectTransform)).AddComponent<Image>();
        strip.m_ImageTask = new GameObject("task", typeof(RectTransform)).AddComponent<Image>();
        strip.m_ani = obj.AddComponent<Animation>();
        // Without automatic play, the animation does not start by itself before the text is set.
        strip.m_ani.playAutomatically = false;
        strip.m_ani.clip = new AnimationClip(length, 30f, false, [], []);
        strip.m_CompleteType = type;
        return strip;
    }

    /// <summary>
    /// The clip lasts 0.25 s and a frame 0.1 s, so two frames are too few and three more pass its
    /// end. Destory and Hide complete once, because the strip is then gone or inactive. With None
    /// it stays active and completes twice within the same five frames.
    /// </summary>
    [Theory]
    [InlineData(CompleteEventTypeEnum.Destory, false, 1)]
    [InlineData(CompleteEventTypeEnum.Hide, true, 1)]
    [InlineData(CompleteEventTypeEnum.None, true, 2)]
    public void The_strip_finishes_when_its_animation_ends(CompleteEventTypeEnum type, bool alive, int calls)
    {
        var strip = Strip(type, 0.25f);
        int completed = 0;
        strip.SetCompleteFunc(_ => completed++);
        strip.SetMessageInfoText("获得 Gold ×100");
        Assert.Equal("获得 Gold ×100", strip.m_Text!.text);
        Assert.Equal(Vector3.Zero, strip.m_Image_BG!.transform.localPosition);
        Loop.Step();
        Loop.Step();
        Assert.Equal(0, completed);
        for (int i = 0; i < 3; i++) Loop.Step();
        Assert.Equal(calls, completed);
        // The conversion to bool asks whether the engine object still exists; the C# reference
        // itself stays non-null after destruction.
        Assert.Equal(alive, (bool)strip.gameObject);
        if (type == CompleteEventTypeEnum.Hide) Assert.False(strip.gameObject.activeSelf);
    }

    [Fact]
    public void Icons_hide_for_ids_below_one_and_load_otherwise()
    {
        var strip = Strip(CompleteEventTypeEnum.None, 1f);
        // Id 0 hides the icon and queues nothing, so the task icon's request below is the first in
        // Pending. Type number 2 reaches the host as Skill.
        strip.SetMessageInfoIcon(2, 0);
        Assert.False(strip.m_ImageIcon!.gameObject.activeSelf);
        strip.SetMessageTaskIcon(2, 15);
        // The icon object is switched on as soon as the load is requested, before its sprite
        // arrives.
        Assert.True(strip.m_ImageTask!.gameObject.activeSelf);
        Assert.Equal((UIConfigTypeEnum.Skill, 15), (_sprites.Pending[0].Type, _sprites.Pending[0].Id));
        _sprites.Complete(15);
        Assert.Equal("s15", strip.m_ImageTask.sprite!.name);
    }
}
