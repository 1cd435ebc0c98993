/*
 * Fills the component registry with the list components, so that each can be created by name and
 * have chosen fields set. Each registration pairs a name with a factory, and most chain Field
 * calls that give a key, a getter and a setter. Members without a Field call are not offered to
 * templates and keep their initial value until code sets them. The compiler checks the lambdas but
 * not the key strings, so a key has to be kept in step with its member by hand.
 */
using System.Runtime.CompilerServices;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI.Lists;

/// <summary>Registers the list components and the fields templates may set, when the client is loaded.</summary>
internal static class ListComponentTypes
{
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        // The registration is handed to ScrollRectFields.Of instead of chaining Field calls here.
        // As everywhere below, nameof ties the registered name to the class, so renaming the class
        // also changes the name that templates must use.
        ScrollRectFields.Of(ComponentTypes.Register<ReScrollRect>(nameof(ReScrollRect), () => new ReScrollRect()));
        // The item template's key is itemPrefab here but goItemPrefab on UIWarpContent and
        // UIGroupWarpContent, so template data cannot be carried from one list to another
        // unchanged.
        ComponentTypes.Register<UIDiffSizeWarpContent>(nameof(UIDiffSizeWarpContent), () => new UIDiffSizeWarpContent())
            .Field("layout", l => l.layout, (l, v) => l.layout = v)
            .Field("spacing", l => l.spacing, (l, v) => l.spacing = v)
            .Field("needMoveTop", l => l.needMoveTop, (l, v) => l.needMoveTop = v)
            .Field("itemPrefab", l => l.itemPrefab, (l, v) => l.itemPrefab = v)
            .Field("alignment", l => l.alignment, (l, v) => l.alignment = v);
        // Keys repeat the members' spelling, with capitals on CanLerp, FixMaxCount and
        // ChangeItemSize but not on the others.
        ComponentTypes.Register<UIWarpContent>(nameof(UIWarpContent), () => new UIWarpContent())
            .Field("arrangement", l => l.arrangement, (l, v) => l.arrangement = v)
            .Field("lerpType", l => l.lerpType, (l, v) => l.lerpType = v)
            .Field("CanLerp", l => l.CanLerp, (l, v) => l.CanLerp = v)
            .Field("maxPerLine", l => l.maxPerLine, (l, v) => l.maxPerLine = v)
            .Field("cellWidth", l => l.cellWidth, (l, v) => l.cellWidth = v)
            .Field("cellHeight", l => l.cellHeight, (l, v) => l.cellHeight = v)
            .Field("cellWidthSpace", l => l.cellWidthSpace, (l, v) => l.cellWidthSpace = v)
            .Field("cellHeightSpace", l => l.cellHeightSpace, (l, v) => l.cellHeightSpace = v)
            .Field("viewCount", l => l.viewCount, (l, v) => l.viewCount = v)
            .Field("FixMaxCount", l => l.FixMaxCount, (l, v) => l.FixMaxCount = v)
            .Field("visibleCount", l => l.visibleCount, (l, v) => l.visibleCount = v)
            .Field("offsetForVisible", l => l.offsetForVisible, (l, v) => l.offsetForVisible = v)
            .Field("scrollRect", l => l.scrollRect, (l, v) => l.scrollRect = v)
            .Field("content", l => l.content, (l, v) => l.content = v)
            .Field("goItemPrefab", l => l.goItemPrefab, (l, v) => l.goItemPrefab = v)
            .Field("notIndexingAuto", l => l.notIndexingAuto, (l, v) => l.notIndexingAuto = v)
            .Field("ChangeItemSize", l => l.ChangeItemSize, (l, v) => l.ChangeItemSize = v);
        // Takes two prefabs and two heights, one each for headers and items, but a single
        // heightSpace; unlike UIWarpContent it offers no width or per-line keys.
        ComponentTypes.Register<UIGroupWarpContent>(nameof(UIGroupWarpContent), () => new UIGroupWarpContent())
            .Field("CanLerp", l => l.CanLerp, (l, v) => l.CanLerp = v)
            .Field("topHover", l => l.topHover, (l, v) => l.topHover = v)
            .Field("lerpType", l => l.lerpType, (l, v) => l.lerpType = v)
            .Field("cellHeight", l => l.cellHeight, (l, v) => l.cellHeight = v)
            .Field("headerHeight", l => l.headerHeight, (l, v) => l.headerHeight = v)
            .Field("heightSpace", l => l.heightSpace, (l, v) => l.heightSpace = v)
            .Field("viewPixel", l => l.viewPixel, (l, v) => l.viewPixel = v)
            .Field("scrollRect", l => l.scrollRect, (l, v) => l.scrollRect = v)
            .Field("content", l => l.content, (l, v) => l.content = v)
            .Field("goItemPrefab", l => l.goItemPrefab, (l, v) => l.goItemPrefab = v)
            .Field("goHeaderPrefab", l => l.goHeaderPrefab, (l, v) => l.goHeaderPrefab = v);
        ComponentTypes.Register<PageScrollTool>(nameof(PageScrollTool), () => new PageScrollTool())
            .Field("bottomParent", p => p.bottomParent, (p, v) => p.bottomParent = v)
            .Field("bottomPrefab", p => p.bottomPrefab, (p, v) => p.bottomPrefab = v);
        // Registered without fields, so a template can name the component but has nothing to set
        // on it.
        ComponentTypes.Register<UILevelScrollView>(nameof(UILevelScrollView), () => new UILevelScrollView());
        // The drag and tap limits are read in OnEnable, when the recognizers are built, so a later
        // change waits for the next enabling; playTime is read on each frame of a slide.
        // centerIndex is left out because FindCenter computes it, and the two callbacks are left
        // to code.
        ComponentTypes.Register<CarouselScrollView>(nameof(CarouselScrollView), () => new CarouselScrollView())
            .Field("dragOffset", c => c.dragOffset, (c, v) => c.dragOffset = v)
            .Field("playTime", c => c.playTime, (c, v) => c.playTime = v)
            .Field("tapMaxDuration", c => c.tapMaxDuration, (c, v) => c.tapMaxDuration = v)
            .Field("tapMaxMovementCm", c => c.tapMaxMovementCm, (c, v) => c.tapMaxMovementCm = v);
        // CarouselScrollView.InitScroll also adds this component itself to pages that lack it, so
        // templates need not list it.
        ComponentTypes.Register<ScrollViewItem>(nameof(ScrollViewItem), () => new ScrollViewItem());
        ComponentTypes.Register<UI_ScrollerCtrl>(nameof(UI_ScrollerCtrl), () => new UI_ScrollerCtrl())
            .Field("button_L", c => c.button_L, (c, v) => c.button_L = v)
            .Field("button_R", c => c.button_R, (c, v) => c.button_R = v)
            .Field("button_U", c => c.button_U, (c, v) => c.button_U = v)
            .Field("button_D", c => c.button_D, (c, v) => c.button_D = v)
            .Field("obj_Content", c => c.obj_Content, (c, v) => c.obj_Content = v)
            .Field("move_offset", c => c.move_offset, (c, v) => c.move_offset = v);
        // The m_ prefix is part of each key here.
        ComponentTypes.Register<UIRingWrapContent>(nameof(UIRingWrapContent), () => new UIRingWrapContent())
            .Field("m_Content", r => r.m_Content, (r, v) => r.m_Content = v)
            .Field("m_ItemPrefab", r => r.m_ItemPrefab, (r, v) => r.m_ItemPrefab = v)
            .Field("m_Radius", r => r.m_Radius, (r, v) => r.m_Radius = v)
            .Field("m_ItemRadius", r => r.m_ItemRadius, (r, v) => r.m_ItemRadius = v)
            .Field("m_StartAngle", r => r.m_StartAngle, (r, v) => r.m_StartAngle = v)
            .Field("m_StartOffsetAngle", r => r.m_StartOffsetAngle, (r, v) => r.m_StartOffsetAngle = v)
            .Field("m_EndOffsetAngle", r => r.m_EndOffsetAngle, (r, v) => r.m_EndOffsetAngle = v)
            .Field("m_OneItemAngle", r => r.m_OneItemAngle, (r, v) => r.m_OneItemAngle = v)
            .Field("m_ItemOffsetAngle", r => r.m_ItemOffsetAngle, (r, v) => r.m_ItemOffsetAngle = v)
            .Field("m_ViewItemNum", r => r.m_ViewItemNum, (r, v) => r.m_ViewItemNum = v)
            .Field("m_Elasticity", r => r.m_Elasticity, (r, v) => r.m_Elasticity = v)
            .Field("m_Inertia", r => r.m_Inertia, (r, v) => r.m_Inertia = v)
            .Field("m_Viewport", r => r.m_Viewport, (r, v) => r.m_Viewport = v);
        // The scroll rect's key is scroll here, but scrollRect on BottomScrollViewLayout just
        // below.
        ComponentTypes.Register<ScrollViewLayout>(nameof(ScrollViewLayout), () => new ScrollViewLayout())
            .Field("itemPrefab", l => l.itemPrefab, (l, v) => l.itemPrefab = v)
            .Field("LayoutParent", l => l.LayoutParent, (l, v) => l.LayoutParent = v)
            .Field("scroll", l => l.scroll, (l, v) => l.scroll = v)
            .Field("anchorObject", l => l.anchorObject, (l, v) => l.anchorObject = v)
            .Field("CanLerp", l => l.CanLerp, (l, v) => l.CanLerp = v)
            .Field("lerpType", l => l.lerpType, (l, v) => l.lerpType = v);
        ComponentTypes.Register<BottomScrollViewLayout>(nameof(BottomScrollViewLayout), () => new BottomScrollViewLayout())
            .Field("scrollRect", l => l.scrollRect, (l, v) => l.scrollRect = v)
            .Field("anchorObject", l => l.anchorObject, (l, v) => l.anchorObject = v);
        // scrollRect has to be set before Awake, which hooks the swipe handlers once. m_dirType
        // starts as Vertical, so a horizontal carousel must set it. minRingLength has no key and
        // stays at 5 unless code changes it, and the Lua callbacks are likewise assigned from
        // code.
        ComponentTypes.Register<CarouselScrollView2D>(nameof(CarouselScrollView2D), () => new CarouselScrollView2D())
            .Field("selectIndex", c => c.selectIndex, (c, v) => c.selectIndex = v)
            .Field("mDuration", c => c.mDuration, (c, v) => c.mDuration = v)
            .Field("mRate", c => c.mRate, (c, v) => c.mRate = v)
            .Field("scrollRect", c => c.scrollRect, (c, v) => c.scrollRect = v)
            .Field("shouldFilter", c => c.shouldFilter, (c, v) => c.shouldFilter = v)
            .Field("m_dirType", c => c.m_dirType, (c, v) => c.m_dirType = v);
        // The label is optional: SetData skips a null text but still names the object after the
        // index and sets its height.
        ComponentTypes.Register<DiffSizeContentItem>(nameof(DiffSizeContentItem), () => new DiffSizeContentItem())
            .Field("text", i => i.text, (i, v) => i.text = v);
    }
}
