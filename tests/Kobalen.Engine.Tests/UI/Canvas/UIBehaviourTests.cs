/*
 * Checks when a UI behaviour counts as active, and when the layout system raises
 * reapplyDrivenProperties. The second test records the child's size inside the event handler,
 * which shows the order of announcement and layout within one frame.
 */
using System.Numerics;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Tests.CanvasUI;

/// <summary>The UI behaviours' common base and the layout system's re-apply signal.</summary>
public sealed class UIBehaviourTests : UITest
{
    [Fact]
    public void A_UI_behaviour_is_active_only_while_enabled_on_an_active_object()
    {
        UIBehaviour image = Add<Image>("image", Vector2.Zero, new Vector2(10f, 10f));
        Assert.True(image.IsActive());
        image.enabled = false;
        Assert.False(image.IsActive());
        // Enabled again first, so that only the inactive object can account for the next result.
        image.enabled = true;
        image.gameObject.SetActive(false);
        Assert.False(image.IsActive());
    }

    [Fact]
    public void The_layout_root_is_announced_before_its_layout_sets_the_sizes()
    {
        var group = Add<VerticalLayoutGroup>("group", Vector2.Zero, new Vector2(300f, 200f));
        // The group must control the size, or the child would keep its 10 × 10 and the last
        // comparison would show nothing.
        group.childControlWidth = group.childControlHeight = true;
        var child = Rect("child", group.transform, Vector2.Zero, new Vector2(10f, 10f));
        var seen = new List<(RectTransform Rect, Vector2 ChildSize)>();
        // The size is taken while the event runs; reading it after the step would give the
        // laid-out size.
        RectTransform.reapplyDrivenProperties += driven => seen.Add((driven, child.sizeDelta));
        Loop.Step();

        var (announced, sizeThen) = Assert.Single(seen);
        Assert.Same(group.transform, announced);
        Assert.Equal(new Vector2(10f, 10f), sizeThen);
        Assert.NotEqual(new Vector2(10f, 10f), child.sizeDelta);

        // Once the layout has settled, frames that mark nothing announce nothing.
        Loop.RunFrames(3);
        // The count is taken after three frames, so any late announcements while settling do not
        // matter.
        var settled = seen.Count;
        Loop.RunFrames(3);
        Assert.Equal(settled, seen.Count);
    }
}
