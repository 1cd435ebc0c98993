/*
 * Makes the client's UI components known to the engine's component registry, so that templates can
 * create them by name and read or write chosen fields. One pass through Register hands the
 * registry a name, a factory and, where there are fields to expose, pairs of getter and setter.
 * Text and input types also go through the engine's own field helpers, and the two rotation lists
 * pass through the converters at the bottom. The class keeps no state itself; the registrations
 * live in ComponentTypes.
 */
using Kobalen.Engine;
using Kobalen.Engine.UI;
using EngineTypes = Kobalen.Engine.UI.UIComponentTypes;

namespace Kobalen.Client.UI;

/// <summary>The layout adapters, image widgets, rich texts, input helpers and display queues, with the fields templates set.</summary>
internal static class WidgetComponentTypes
{
    /// <summary>
    /// Type names come from nameof and follow a rename of the class, while field names are string
    /// literals and don't. Renaming a class therefore changes the name templates must use, and
    /// renaming a member leaves its old template name in place.
    /// </summary>
    internal static void Register()
    {
        // Registered with a name and factory only, so this call exposes no field to templates.
        ComponentTypes.Register<UIScreenAdapter>(nameof(UIScreenAdapter), () => new UIScreenAdapter());
        ComponentTypes.Register<RectFixedScale>(nameof(RectFixedScale), () => new RectFixedScale())
            .Field("StandSize", r => r.StandSize, (r, v) => r.StandSize = v)
            .Field("BaseOnWidth", r => r.BaseOnWidth, (r, v) => r.BaseOnWidth = v);
        // The component stores UIRotateObj entries but templates see plain RectTransform lists, so
        // the getter unwraps with Elements and the setter rebuilds with Entries. A write replaces
        // the whole list.
        ComponentTypes.Register<AdjustRotateUIObj>(nameof(AdjustRotateUIObj), () => new AdjustRotateUIObj())
            .Field("horObjs", a => Elements(a.horObjs), (a, v) => a.horObjs = Entries(v))
            .Field("verObjs", a => Elements(a.verObjs), (a, v) => a.verObjs = Entries(v));
        ComponentTypes.Register<UpdateMatchWidthOrHeight>(nameof(UpdateMatchWidthOrHeight), () => new UpdateMatchWidthOrHeight());
        ComponentTypes.Register<ResetWidth>(nameof(ResetWidth), () => new ResetWidth())
            .Field("m_Offset", r => r.m_Offset, (r, v) => r.m_Offset = v)
            .Field("m_High", r => r.m_High, (r, v) => r.m_High = v)
            .Field("m_SetHeight", r => r.m_SetHeight, (r, v) => r.m_SetHeight = v)
            .Field("m_IsMutil", r => r.m_IsMutil, (r, v) => r.m_IsMutil = v);
        ComponentTypes.Register<PreferredAutoSize>(nameof(PreferredAutoSize), () => new PreferredAutoSize())
            .Field("FindImage", p => p.FindImage, (p, v) => p.FindImage = v)
            .Field("FindText", p => p.FindText, (p, v) => p.FindText = v)
            .Field("DefaultSize", p => p.DefaultSize, (p, v) => p.DefaultSize = v)
            .Field("Offset", p => p.Offset, (p, v) => p.Offset = v)
            .Field("ApplyWidth", p => p.ApplyWidth, (p, v) => p.ApplyWidth = v)
            .Field("ApplyHeight", p => p.ApplyHeight, (p, v) => p.ApplyHeight = v)
            .Field("NeedUpdate", p => p.NeedUpdate, (p, v) => p.NeedUpdate = v)
            .Field("DelayUpdate", p => p.DelayUpdate, (p, v) => p.DelayUpdate = v);
        ComponentTypes.Register<AutoAdjustAllScreen>(nameof(AutoAdjustAllScreen), () => new AutoAdjustAllScreen())
            .Field("Align", a => a.Align, (a, v) => a.Align = v);
        ComponentTypes.Register<AutoLayoutGridView>(nameof(AutoLayoutGridView), () => new AutoLayoutGridView())
            .Field("col", g => g.col, (g, v) => g.col = v)
            .Field("row", g => g.row, (g, v) => g.row = v);

        ComponentTypes.Register<UIImageMirror>(nameof(UIImageMirror), () => new UIImageMirror())
            .Field("_direction", m => m._direction, (m, v) => m._direction = v);
        // The lambdas assign the underscored members directly, so those must stay accessible from
        // this class.
        ComponentTypes.Register<UIImageText>(nameof(UIImageText), () => new UIImageText())
            .Field("RawImg", t => t.RawImg, (t, v) => t.RawImg = v)
            .Field("_zeroSpriteId", t => t._zeroSpriteId, (t, v) => t._zeroSpriteId = v)
            .Field("_atlasType", t => t._atlasType, (t, v) => t._atlasType = v)
            .Field("_spacing", t => t._spacing, (t, v) => t._spacing = v);
        ComponentTypes.Register<UIDragCtrl>(nameof(UIDragCtrl), () => new UIDragCtrl())
            .Field("SweepLayer", d => d.SweepLayer, (d, v) => d.SweepLayer = v)
            .Field("Viewport", d => d.Viewport, (d, v) => d.Viewport = v)
            .Field("UseUICamera", d => d.UseUICamera, (d, v) => d.UseUICamera = v);
        ComponentTypes.Register<UI_Joystick_Ctrl>(nameof(UI_Joystick_Ctrl), () => new UI_Joystick_Ctrl())
            .Field("m_eMode", j => j.m_eMode, (j, v) => j.m_eMode = v)
            .Field("m_HideTime", j => j.m_HideTime, (j, v) => j.m_HideTime = v)
            .Field("Image_Bg", j => j.Image_Bg, (j, v) => j.Image_Bg = v)
            .Field("Image_Fg", j => j.Image_Fg, (j, v) => j.Image_Fg = v)
            .Field("Image_Point", j => j.Image_Point, (j, v) => j.Image_Point = v)
            .Field("m_Radium", j => j.m_Radium, (j, v) => j.m_Radium = v);
        ComponentTypes.Register<KobalenJoystick>(nameof(KobalenJoystick), () => new KobalenJoystick());
        ComponentTypes.Register<Gradient>(nameof(Gradient), () => new Gradient())
            .Field("gradientMode", g => g.gradientMode, (g, v) => g.gradientMode = v)
            .Field("gradientDir", g => g.gradientDir, (g, v) => g.gradientDir = v)
            .Field("overwriteAllColor", g => g.overwriteAllColor, (g, v) => g.overwriteAllColor = v)
            .Field("vertex1", g => g.vertex1, (g, v) => g.vertex1 = v)
            .Field("vertex2", g => g.vertex2, (g, v) => g.vertex2 = v);

        // TextFields receives the registration first and returns it in a form that can be chained,
        // which lets EmojiText add its own field after the shared ones.
        EngineTypes.TextFields(ComponentTypes.Register<EmojiText>(nameof(EmojiText), () => new EmojiText()))
            .Field("IsHandleHref", t => t.IsHandleHref, (t, v) => t.IsHandleHref = v);
        EngineTypes.TextFields(ComponentTypes.Register<TextPic>(nameof(TextPic), () => new TextPic()));
        EngineTypes.TextFields(ComponentTypes.Register<ShrinkText>(nameof(ShrinkText), () => new ShrinkText()));
        ComponentTypes.Register<TextAlphaAdapter>(nameof(TextAlphaAdapter), () => new TextAlphaAdapter());
        EngineTypes.InputFieldFields(ComponentTypes.Register<ReInputField>(nameof(ReInputField), () => new ReInputField()));
        ComponentTypes.Register<CaretPosRecorder>(nameof(CaretPosRecorder), () => new CaretPosRecorder());
        ComponentTypes.Register<UICharLimit>(nameof(UICharLimit), () => new UICharLimit())
            .Field("CharLimit", l => l.CharLimit, (l, v) => l.CharLimit = v)
            .Field("_input", l => l._input, (l, v) => l._input = v);

        // OnShowItem is not among the fields: a script has to set it before an item is shown, or
        // ShowNext throws. ItemTemplate may change later, because EnsurePool builds a new pool
        // when the template differs from the pool's prefab. AutoRecycleTime stays at -1, meaning
        // no automatic return, unless it is set.
        ComponentTypes.Register<UIDisplayOneByOne>(nameof(UIDisplayOneByOne), () => new UIDisplayOneByOne())
            .Field("ItemTemplate", d => d.ItemTemplate, (d, v) => d.ItemTemplate = v)
            .Field("MiniInterval", d => d.MiniInterval, (d, v) => d.MiniInterval = v)
            .Field("AutoRecycleTime", d => d.AutoRecycleTime, (d, v) => d.AutoRecycleTime = v);
        // MaxCount starts at 0, and with that value AddOne only raises the pending count and shows
        // nothing, so a template needs to set at least 1. With MaxCount 3 and MinSeconds 1, a
        // fourth request waits until the oldest item has been up for 1 second.
        ComponentTypes.Register<UIReplaceDisplayItem>(nameof(UIReplaceDisplayItem), () => new UIReplaceDisplayItem())
            .Field("MaxCount", d => d.MaxCount, (d, v) => d.MaxCount = v)
            .Field("RemainSeconds", d => d.RemainSeconds, (d, v) => d.RemainSeconds = v)
            .Field("MinSeconds", d => d.MinSeconds, (d, v) => d.MinSeconds = v)
            .Field("ItemTemplate", d => d.ItemTemplate, (d, v) => d.ItemTemplate = v);
        // A null list becomes an empty one because ShowNextText reads tempText.Count without a
        // null check. AddText does nothing while chatText, content or bornPoint is null; without
        // gonePoint, old lines stay where they are until destroyed.
        ComponentTypes.Register<UIAutoScrollText>(nameof(UIAutoScrollText), () => new UIAutoScrollText())
            .Field("chatText", s => s.chatText, (s, v) => s.chatText = v)
            .Field("content", s => s.content, (s, v) => s.content = v)
            .Field("bornPoint", s => s.bornPoint, (s, v) => s.bornPoint = v)
            .Field("gonePoint", s => s.gonePoint, (s, v) => s.gonePoint = v)
            .Field("tempText", s => s.tempText, (s, v) => s.tempText = v ?? new List<string>());
    }

    /// <summary>
    /// Entries without a RectTransform are dropped and the order is kept, so [A, null, B] reads as
    /// [A, B] and positions may shift. The result is a new list; changing it does not touch the
    /// component.
    /// </summary>
    private static List<RectTransform> Elements(List<UIRotateObj> entries) => entries.Where(e => e.uiRt is not null).Select(e => e.uiRt!).ToList();

    /// <summary>
    /// Null gives an empty list, never null, so Elements can read it back. Entries are created anew
    /// with only uiRt set, so anything else held by the previous ones is not carried over.
    /// </summary>
    private static List<UIRotateObj> Entries(List<RectTransform>? elements) => (elements ?? new()).Select(rt => new UIRotateObj { uiRt = rt }).ToList();
}
