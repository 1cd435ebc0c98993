/*
 * Opens message boxes through their manager and checks which box is on show, what its buttons do
 * and what remains after closing. ShowOk requests a box with its unique and keep flags, Open reads
 * the current one, and Press clicks a button after one frame. A kept box goes on a stack when
 * another opens and returns on CloseUI; when the stack is empty, CloseUI drops the manager's
 * instance. The instance and the stack are static, so the constructor clears them before each
 * test.
 */
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.UI;

public class MessageBoxTests : UITest
{
    private readonly List<string> _pressed = new();

    public MessageBoxTests()
    {
        UI_MessageBox_Manager.GetInst().ClearAll();
        Panels.AddTemplate(UI_MessageBox_Manager.PanelName, BuildPanel);
    }

    /// <summary>
    /// Assembles by hand the objects and references that the box component works with, anew on each
    /// call. LoadingManagerTests registers the same builder, so a change here reaches both classes.
    /// The button and title labels hang below their parts and are hidden along with them.
    /// </summary>
    internal static GameObject BuildPanel()
    {
        var panel = new GameObject("box");
        var box = panel.AddComponent<UI_MessageBox_Update>();
        GameObject Part(string name) { var go = new GameObject(name); go.transform.SetParent(panel.transform, false); return go; }
        Text Label(GameObject parent) { var go = new GameObject("Text"); go.transform.SetParent(parent.transform, false); return go.AddComponent<Text>(); }
        box.btn_bg = Part("btn_bg");
        box.btn_close = Part("btn_close");
        box.btn_ok = Part("btn_ok");
        box.text_btn_ok = Label(box.btn_ok);
        box.image_btn_icon_obj = Part("icon");
        box.btn_cancel = Part("btn_cancel");
        box.text_btn_cancel = Label(box.btn_cancel);
        box.text_title_obj = Part("title");
        box.text_title = Label(box.text_title_obj);
        box.text_content = Label(Part("content"));
        return panel;
    }

    /// <summary>
    /// Fetched on each use, because closing the last box drops the instance and a stored one would
    /// be out of date.
    /// </summary>
    private static UI_MessageBox_Manager Boxes => UI_MessageBox_Manager.GetInst();

    /// <summary>
    /// Read anew each time, since the panel changes as boxes open, close and return. With no box
    /// open the next member access throws, so tests of a closed box ask HasInstance instead.
    /// </summary>
    private static UI_MessageBox_Update Open => Boxes.Panel!;

    /// <summary>
    /// The action records the content, so _pressed tells which of several boxes ran it.
    /// </summary>
    private void ShowOk(string content, bool unique = true, bool keep = true) =>
        Boxes.ShowMessageBox_OK("", content, () => _pressed.Add("ok:" + content), "", "", true, unique, keep);

    /// <summary>
    /// One frame passes first, so that a box just opened is ready for the click. Further clicks on
    /// the same box can go straight to Panels.Click.
    /// </summary>
    private void Press(GameObject? button)
    {
        Loop.Step();
        Panels.Click(button!);
    }

    [Fact]
    public void An_equal_unique_request_is_dropped_while_the_first_is_open_and_shows_again_after_closing()
    {
        ShowOk("network error");
        var first = Open;
        ShowOk("network error");
        Assert.Same(first, Open);
        // A single panel request after two calls shows that the second call opened nothing.
        Assert.Single(Panels.Requests);
        Boxes.CloseUI();
        Assert.False(UI_MessageBox_Manager.HasInstance);
        ShowOk("network error");
        Assert.Equal("network error", Open.text_content!.text);
    }

    [Fact]
    public void A_stacked_box_comes_back_with_its_texts_and_actions()
    {
        ShowOk("A");
        ShowOk("B");
        Assert.Equal("B", Open.text_content!.text);
        Assert.Equal(1, UI_MessageBox_Manager.StackedCount);
        // Closing B brings A back together with its action, so the press below must record "ok:A".
        // The next CloseUI finds the stack empty and ends the instance.
        Boxes.CloseUI();
        Assert.Equal("A", Open.text_content!.text);
        Press(Open.btn_ok);
        Assert.Equal(["ok:A"], _pressed);
        Boxes.CloseUI();
        Assert.False(UI_MessageBox_Manager.HasInstance);
        // GetInst makes a new manager here, which must start without a panel.
        Assert.Null(UI_MessageBox_Manager.GetInst().Panel);
    }

    [Fact]
    public void A_box_replaced_without_keeping_is_gone_and_its_content_can_be_shown_again()
    {
        ShowOk("A");
        // The flag on B's request decides about A: it is not stacked, so closing B leaves nothing
        // to return to.
        ShowOk("B", keep: false);
        Assert.Equal("B", Open.text_content!.text);
        Boxes.CloseUI();
        Assert.False(UI_MessageBox_Manager.HasInstance);

        // The replaced unique box's content is not remembered as pending any more.
        ShowOk("X");
        ShowOk("Y", keep: false);
        ShowOk("X");
        Assert.Equal("X", Open.text_content!.text);
    }

    [Fact]
    public void Empty_labels_give_the_built_in_texts_and_ok_hides_cancel()
    {
        ShowOk("hello");
        Assert.Equal(StringConst(106), Open.text_btn_ok!.text);
        // The cancel label is filled in even though its button is hidden.
        Assert.Equal(StringConst(107), Open.text_btn_cancel!.text);
        Assert.True(Open.btn_ok!.activeSelf);
        Assert.False(Open.btn_cancel!.activeSelf);
        Assert.False(Open.btn_bg!.activeSelf);
        Loop.Step();
        Assert.False(Open.btn_close!.activeSelf);
        Assert.False(Open.text_title_obj!.activeSelf);
    }

    /// <summary>
    /// The method has the same name as the class it calls, so the class must be written with its
    /// full namespace.
    /// </summary>
    private static string StringConst(int id) => Kobalen.Client.Common.StringConst.GetText(id)!;

    [Fact]
    public void Ok_and_cancel_run_their_actions_and_labels_are_used()
    {
        Boxes.ShowMessageBox_OKCancel("t", "quit?", () => _pressed.Add("ok"), () => _pressed.Add("cancel"), null, null, true,
            "Yes", "No", false, false, false);
        Assert.Equal(("Yes", "No"), (Open.text_btn_ok!.text, Open.text_btn_cancel!.text));
        Assert.True(Open.btn_cancel!.activeSelf);
        Assert.False(Open.image_btn_icon_obj!.activeSelf);
        Press(Open.btn_cancel);
        // The box stays open after cancel, so ok can be clicked on it as well. The background
        // click that follows must add nothing to the list.
        Panels.Click(Open.btn_ok!);
        Panels.Click(Open.btn_bg!);
        Assert.Equal(["cancel", "ok"], _pressed);
    }

    [Fact]
    public void A_tips_box_shows_only_the_background_button()
    {
        // The action closes the box from inside its own click, so the manager has to cope with
        // losing its instance while the callback runs.
        Boxes.ShowMessageBox_Tips("tap anywhere", () => { _pressed.Add("bg"); UI_MessageBox_Manager.GetInst().CloseUI(); });
        Assert.Equal((false, false, true), (Open.btn_ok!.activeSelf, Open.btn_cancel!.activeSelf, Open.btn_bg!.activeSelf));
        Press(Open.btn_bg);
        Assert.Equal(["bg"], _pressed);
        Assert.False(UI_MessageBox_Manager.HasInstance);
    }

    [Fact]
    public void Closing_keeps_the_template_loaded_and_clear_all_forgets_the_stack()
    {
        ShowOk("A");
        ShowOk("B");
        // Held before ClearAll, because Open has no box to read afterwards.
        var panel = Open.gameObject;
        Boxes.ClearAll();
        Assert.Equal((panel, true), Panels.Closed[^1]);
        Assert.Equal(0, UI_MessageBox_Manager.StackedCount);
        // A was a unique request, so it shows again only if ClearAll has also forgotten it as
        // pending.
        ShowOk("A");
        Assert.Equal("A", Open.text_content!.text);
    }

    [Fact]
    public void The_icon_is_touched_only_when_its_state_changes()
    {
        ShowOk("icon");
        var icon = Open.image_btn_icon_obj!;
        // Added while the icon is active, so being switched off raises the count, even if it is
        // switched on again at once. Asking for the state it already has must leave the count at
        // 0.
        var probe = icon.AddComponent<EnableCounter>();
        Open.SetOkBtnIconShowState(true);
        Assert.Equal(0, probe.Disables);
        Open.SetOkBtnIconShowState(false);
        Assert.Equal(1, probe.Disables);
    }

    private sealed class EnableCounter : Behaviour
    {
        public int Disables;
        protected override void OnDisable() => Disables++;
    }
}
