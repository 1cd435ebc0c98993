/*
 * Ties component names to factories and named field accessors in the engine's ComponentTypes
 * table, so a launch screen can be built from a name and filled without reflection over its
 * members. Each Register call opens the entry for one type, and the Field calls chained to it add
 * a getter and setter under a text name. No caller is needed: the runtime runs the method by
 * itself.
 */
using System.Runtime.CompilerServices;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

/// <summary>Registers the launch screens' components and the fields their layouts set, when the client is loaded.</summary>
internal static class UpdateComponentTypes
{
#pragma warning disable CA2255
    /// <summary>
    /// The runtime calls this once, no later than the first use of a method or static field of this
    /// assembly, so it must stay static, parameterless and non-generic. It can't rely on setup done
    /// by other client code, which has not run yet.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        // The type's key follows a rename of the class through nameof, but the field names are
        // plain literals. Renaming m_BlackBG in C# leaves the key "m_BlackBG" as it was, and the
        // compiler does not check that a literal matches the member its two lambdas use.
        ComponentTypes.Register<UI_ResUpdate_Panel_Update>(nameof(UI_ResUpdate_Panel_Update), () => new UI_ResUpdate_Panel_Update())
            .Field("m_RootObjs", p => p.m_RootObjs, (p, v) => p.m_RootObjs = v)
            .Field("m_BlackBG", p => p.m_BlackBG, (p, v) => p.m_BlackBG = v)
            .Field("Text_LoadingDescribe", p => p.Text_LoadingDescribe, (p, v) => p.Text_LoadingDescribe = v)
            .Field("Text_LoadingSpeed", p => p.Text_LoadingSpeed, (p, v) => p.Text_LoadingSpeed = v)
            .Field("Text_LoadingFileName", p => p.Text_LoadingFileName, (p, v) => p.Text_LoadingFileName = v)
            .Field("Slider_ProcessBar", p => p.Slider_ProcessBar, (p, v) => p.Slider_ProcessBar = v)
            .Field("m_ObjProcessBar", p => p.m_ObjProcessBar, (p, v) => p.m_ObjProcessBar = v)
            .Field("m_ObjProcessBarBase", p => p.m_ObjProcessBarBase, (p, v) => p.m_ObjProcessBarBase = v)
            .Field("m_ObjResetCache", p => p.m_ObjResetCache, (p, v) => p.m_ObjResetCache = v)
            .Field("Button_ResetCache", p => p.Button_ResetCache, (p, v) => p.Button_ResetCache = v)
            .Field("Text_ResetCache", p => p.Text_ResetCache, (p, v) => p.Text_ResetCache = v)
            .Field("m_ObjNodeLoadingRoot", p => p.m_ObjNodeLoadingRoot, (p, v) => p.m_ObjNodeLoadingRoot = v)
            .Field("Node_LoadingImg", p => p.Node_LoadingImg, (p, v) => p.Node_LoadingImg = v)
            .Field("Image_Loading", p => p.Image_Loading, (p, v) => p.Image_Loading = v)
            .Field("Button_LoadingImg", p => p.Button_LoadingImg, (p, v) => p.Button_LoadingImg = v)
            .Field("m_IsShowReviewMode", p => p.m_IsShowReviewMode, (p, v) => p.m_IsShowReviewMode = v);
        // The factory lambda runs when an instance is asked for, not here, so registering
        // constructs no panel.
        ComponentTypes.Register<UI_Logo_Panel>(nameof(UI_Logo_Panel), () => new UI_Logo_Panel())
            .Field("m_NodeType1", p => p.m_NodeType1, (p, v) => p.m_NodeType1 = v)
            .Field("m_NodeType2", p => p.m_NodeType2, (p, v) => p.m_NodeType2 = v)
            .Field("m_TextInfoB", p => p.m_TextInfoB, (p, v) => p.m_TextInfoB = v);
        // Only m_ResourceUpdate is exposed by name; another member has to be chained here before a
        // layout can set it.
        ComponentTypes.Register<LogoManager>(nameof(LogoManager), () => new LogoManager())
            .Field("m_ResourceUpdate", p => p.m_ResourceUpdate, (p, v) => p.m_ResourceUpdate = v);
        // m_Privacy_Content and m_Privacy_Content_rt are separate entries whose names differ only
        // in the suffix, so keep each literal paired with its own member.
        ComponentTypes.Register<UI_PrivacyRes_Panel_Update>(nameof(UI_PrivacyRes_Panel_Update), () => new UI_PrivacyRes_Panel_Update())
            .Field("m_Image_BlackBG", p => p.m_Image_BlackBG, (p, v) => p.m_Image_BlackBG = v)
            .Field("m_Node_Privacy", p => p.m_Node_Privacy, (p, v) => p.m_Node_Privacy = v)
            .Field("m_Privacy_Title", p => p.m_Privacy_Title, (p, v) => p.m_Privacy_Title = v)
            .Field("m_Privacy_Content", p => p.m_Privacy_Content, (p, v) => p.m_Privacy_Content = v)
            .Field("m_Privacy_Content_rt", p => p.m_Privacy_Content_rt, (p, v) => p.m_Privacy_Content_rt = v)
            .Field("m_Privacy_Btn_1", p => p.m_Privacy_Btn_1, (p, v) => p.m_Privacy_Btn_1 = v)
            .Field("m_Privacy_Btn_2", p => p.m_Privacy_Btn_2, (p, v) => p.m_Privacy_Btn_2 = v)
            .Field("m_Privacy_Btn_3", p => p.m_Privacy_Btn_3, (p, v) => p.m_Privacy_Btn_3 = v)
            .Field("m_Node_Dialog", p => p.m_Node_Dialog, (p, v) => p.m_Node_Dialog = v)
            .Field("m_Dialog_Title_Root", p => p.m_Dialog_Title_Root, (p, v) => p.m_Dialog_Title_Root = v)
            .Field("m_Dialog_Title", p => p.m_Dialog_Title, (p, v) => p.m_Dialog_Title = v)
            .Field("m_Dialog_Content", p => p.m_Dialog_Content, (p, v) => p.m_Dialog_Content = v)
            .Field("m_Dialog_Btn_1", p => p.m_Dialog_Btn_1, (p, v) => p.m_Dialog_Btn_1 = v)
            .Field("m_Dialog_Btn_2", p => p.m_Dialog_Btn_2, (p, v) => p.m_Dialog_Btn_2 = v);
    }
}
