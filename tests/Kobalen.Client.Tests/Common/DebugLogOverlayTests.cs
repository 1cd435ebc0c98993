/*
 * Tests how the log component draws the shared message buffer on screen. SetShowMsgOnScreen sets a
 * wish on the component, and only the next frame's drawing, while the library is enabled, copies
 * it to the static isShowMessage flag. Every check of the drawing therefore steps the loop first
 * and then looks at the overlay items the backend recorded.
 */
using Kobalen.Client.Common;
using Kobalen.Client.Tests.UI;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Common;

/// <summary>The log component's drawing of its buffer in the debug-overlay pass.</summary>
public class DebugLogOverlayTests : UITest
{
    private readonly AppFolders _folders = new();
    private readonly DebugLog _component;

    public DebugLogOverlayTests()
    {
        CommonComponentTypes.Register();
        _component = new GameObject("Log").AddComponent<DebugLog>();
    }

    public override void Dispose()
    {
        _folders.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The backend records other overlay items too, so the log's label is picked out by its
    /// rectangle.
    /// </summary>
    private List<(Rect Position, string Text, Color Color)> Labels() =>
        Backend.OverlayItems.Where(i => i.Position == DebugLog.MessageRect).ToList();

    [Fact]
    public void Enabled_library_draws_the_buffer_in_green_while_the_flag_is_set()
    {
        DebugLog.SetEnableState(true);
        DebugLog.Log("shown on screen");
        _component.SetShowMsgOnScreen(true);
        Loop.Step();
        var label = Assert.Single(Labels());
        Assert.Equal(DebugLog.OutStr, label.Text);
        Assert.Contains("shown on screen\n", label.Text);
        Assert.Equal(Color.green, label.Color);
        Assert.True(DebugLog.isShowMessage);

        _component.SetShowMsgOnScreen(false);
        Loop.Step();
        Assert.Empty(Labels());
        Assert.False(DebugLog.isShowMessage);
    }

    [Fact]
    public void Disabled_library_draws_nothing_and_leaves_the_shared_flag()
    {
        DebugLog.SetEnableState(true);
        _component.SetShowMsgOnScreen(true);
        Loop.Step();
        DebugLog.SetEnableState(false);
        _component.SetShowMsgOnScreen(false);
        Loop.Step();
        Assert.Empty(Labels());
        // The component's flag is now false, but a disabled library skips the drawing that would
        // copy it, so the shared flag keeps the true from the first step.
        Assert.True(DebugLog.isShowMessage);
    }

    [Fact]
    public void A_face_s_expression_buttons_show_only_while_the_log_is_shown_on_screen()
    {
        new GameObject("Face").AddComponent<Kobalen.Client.Actors.RoleExpressionCtrl>();
        List<string> Buttons() => Backend.OverlayItems.Where(i => i.Text is "Normal" or "Smile").Select(i => i.Text).ToList();
        // The log's flag is shared: each frame's drawing of the log sets it before the buttons read it.
        DebugLog.SetEnableState(true);
        Loop.Step();
        // Drops what was drawn in the first frame, where the buttons could have read the flag
        // before the log updated it. Only the second frame counts.
        Backend.OverlayItems.Clear();
        Loop.Step();
        Assert.Empty(Buttons());

        _component.SetShowMsgOnScreen(true);
        Loop.Step();
        Backend.OverlayItems.Clear();
        Loop.Step();
        Assert.Equal(["Normal", "Smile"], Buttons());
    }

    [Fact]
    public void The_on_screen_flag_travels_with_copies_of_the_object()
    {
        _component.isShowMessageOnScreen = true;
        var copy = EngineObject.Instantiate(_component.gameObject);
        Assert.True(copy.GetComponent<DebugLog>()!.isShowMessageOnScreen);
        // The registration in the constructor is what makes a type findable by name.
        Assert.Same(typeof(FriendChatTools), ComponentTypes.Find(nameof(FriendChatTools))!.Type);
    }
}
