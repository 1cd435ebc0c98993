/*
 * Tells the engine's component registry how to make UI components that a template names and how to
 * reach their settable fields. Register runs once, as the assembly's module initializer, and makes
 * one chained registration per component: a name, a factory for a blank instance, then a key with
 * a getter and a setter for each field. The method itself creates no component; it only passes the
 * lambdas on. Its last step hands over to WidgetComponentTypes, so one entry point covers those
 * registrations too.
 */
using System.Runtime.CompilerServices;
using Kobalen.Engine;

namespace Kobalen.Client.UI;

/// <summary>Registers the UI framework's components and the fields templates may set, when the client is loaded.</summary>
internal static class UIComponentTypes
{
    // Templates can be read (from bundles or the built-in resources) before any UI type is touched, so the
    // registration runs when the client assembly loads rather than on first use of a UI class.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        // The component name comes from nameof and follows a rename of the class, while the field
        // keys are plain strings and do not. Renaming the class or editing a key therefore means
        // changing the templates that use it; renaming only the C# member leaves the key as it
        // was.
        ComponentTypes.Register<UI_MessageBox_Update>(nameof(UI_MessageBox_Update), () => new UI_MessageBox_Update())
            .Field("btn_bg", b => b.btn_bg, (b, v) => b.btn_bg = v)
            .Field("btn_close", b => b.btn_close, (b, v) => b.btn_close = v)
            .Field("btn_ok", b => b.btn_ok, (b, v) => b.btn_ok = v)
            .Field("text_btn_ok", b => b.text_btn_ok, (b, v) => b.text_btn_ok = v)
            .Field("image_btn_icon_obj", b => b.image_btn_icon_obj, (b, v) => b.image_btn_icon_obj = v)
            .Field("btn_cancel", b => b.btn_cancel, (b, v) => b.btn_cancel = v)
            .Field("text_btn_cancel", b => b.text_btn_cancel, (b, v) => b.text_btn_cancel = v)
            .Field("text_title_obj", b => b.text_title_obj, (b, v) => b.text_title_obj = v)
            .Field("text_title", b => b.text_title, (b, v) => b.text_title = v)
            .Field("text_content", b => b.text_content, (b, v) => b.text_content = v)
            .Field("node_dialog", b => b.node_dialog, (b, v) => b.node_dialog = v)
            .Field("image_btn_icon", b => b.image_btn_icon, (b, v) => b.image_btn_icon = v);
        // The setters here are plain assignments with no check or default, so the component sees
        // the value just as it was read.
        ComponentTypes.Register<UI_MessageInfo_Update>(nameof(UI_MessageInfo_Update), () => new UI_MessageInfo_Update())
            .Field("m_Image_BG", m => m.m_Image_BG, (m, v) => m.m_Image_BG = v)
            .Field("m_Text", m => m.m_Text, (m, v) => m.m_Text = v)
            .Field("m_ani", m => m.m_ani, (m, v) => m.m_ani = v)
            .Field("m_ImageIcon", m => m.m_ImageIcon, (m, v) => m.m_ImageIcon = v)
            .Field("m_ImageTask", m => m.m_ImageTask, (m, v) => m.m_ImageTask = v)
            .Field("m_ImageHead", m => m.m_ImageHead, (m, v) => m.m_ImageHead = v)
            .Field("m_Button", m => m.m_Button, (m, v) => m.m_Button = v)
            .Field("m_CompleteType", m => m.m_CompleteType, (m, v) => m.m_CompleteType = v);
        // With no Field call the component can be made by name, but this registration offers no
        // value to set on it.
        ComponentTypes.Register<FloatDelayCtrl>(nameof(FloatDelayCtrl), () => new FloatDelayCtrl());
        ComponentTypes.Register<UI_Loading_Update>(nameof(UI_Loading_Update), () => new UI_Loading_Update());
        // Both sprites are nullable and a null is stored as it is, so code that swaps them has to
        // expect a missing one.
        ComponentTypes.Register<UIButtonHelper>(nameof(UIButtonHelper), () => new UIButtonHelper())
            .Field("normal", h => h.normal, (h, v) => h.normal = v)
            .Field("gray", h => h.gray, (h, v) => h.gray = v);
        ComponentTypes.Register<CountDownTimer>(nameof(CountDownTimer), () => new CountDownTimer())
            .Field("isChinese", t => t.isChinese, (t, v) => t.isChinese = v)
            .Field("timeFormat", t => t.timeFormat, (t, v) => t.timeFormat = v);
        ComponentTypes.Register<UITimer>(nameof(UITimer), () => new UITimer())
            .Field("LeftTime", t => t.LeftTime, (t, v) => t.LeftTime = v)
            .Field("AutoStart", t => t.AutoStart, (t, v) => t.AutoStart = v);
        // A null _Selectable is replaced by an empty collection, so this setter never leaves it
        // null; FirstSelect gets no such replacement.
        ComponentTypes.Register<TabNavigator>(nameof(TabNavigator), () => new TabNavigator())
            .Field("_Selectable", n => n._Selectable, (n, v) => n._Selectable = v ?? [])
            .Field("FirstSelect", n => n.FirstSelect, (n, v) => n.FirstSelect = v);
        ComponentTypes.Register<TabItem>(nameof(TabItem), () => new TabItem())
            .Field("NormalColor", t => t.NormalColor, (t, v) => t.NormalColor = v)
            .Field("SelectedColor", t => t.SelectedColor, (t, v) => t.SelectedColor = v)
            .Field("TabPage", t => t.TabPage, (t, v) => t.TabPage = v);
        ComponentTypes.Register<DropDownHelper>(nameof(DropDownHelper), () => new DropDownHelper());
        // The three name fields fall back to a literal on null, so a null contentName becomes
        // "content", while the two image fields keep the null. The fallback acts only when the
        // setter is called.
        ComponentTypes.Register<UI_Item_Container>(nameof(UI_Item_Container), () => new UI_Item_Container())
            .Field("BottomImage", c => c.BottomImage, (c, v) => c.BottomImage = v)
            .Field("TopMarkImage", c => c.TopMarkImage, (c, v) => c.TopMarkImage = v)
            .Field("BottomImageName", c => c.BottomImageName, (c, v) => c.BottomImageName = v ?? "Panel")
            .Field("TopMarkName", c => c.TopMarkName, (c, v) => c.TopMarkName = v ?? "mark")
            .Field("contentName", c => c.contentName, (c, v) => c.contentName = v ?? "content");
        ComponentTypes.Register<UI_WorldText_Update>(nameof(UI_WorldText_Update), () => new UI_WorldText_Update())
            .Field("target", w => w.target, (w, v) => w.target = v)
            .Field("offset", w => w.offset, (w, v) => w.offset = v);
        // The compiler checks only types, so a line copied for a new field with one member name
        // left unchanged can build and then read or write the wrong member.
        ComponentTypes.Register<UI_TestFull_Panel>(nameof(UI_TestFull_Panel), () => new UI_TestFull_Panel())
            .Field("Text_Desc", p => p.Text_Desc, (p, v) => p.Text_Desc = v)
            .Field("Button_Close", p => p.Button_Close, (p, v) => p.Button_Close = v)
            .Field("Text_Close", p => p.Text_Close, (p, v) => p.Text_Close = v)
            .Field("UI_Camera", p => p.UI_Camera, (p, v) => p.UI_Camera = v)
            .Field("Text_Change", p => p.Text_Change, (p, v) => p.Text_Change = v);
        ComponentTypes.Register<ColliderFitsRect>(nameof(ColliderFitsRect), () => new ColliderFitsRect());
        // An exception in a registration above would keep this call from running.
        WidgetComponentTypes.Register();
    }
}
