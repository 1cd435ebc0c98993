using System.Runtime.CompilerServices;
using Kobalen.Engine;

namespace Kobalen.Client.Login;

/// <summary>Registers the login screens' components and the fields their layouts set, when the client is loaded.</summary>
internal static class LoginComponentTypes
{
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ComponentTypes.Register<UI_LoginQueue_Panel_Update>(nameof(UI_LoginQueue_Panel_Update), () => new UI_LoginQueue_Panel_Update())
            .Field("m_TextContent", p => p.m_TextContent, (p, v) => p.m_TextContent = v)
            .Field("m_TextBtn", p => p.m_TextBtn, (p, v) => p.m_TextBtn = v)
            .Field("m_Btn", p => p.m_Btn, (p, v) => p.m_Btn = v);
        ComponentTypes.Register<UI_LoginNotice_Panel_Update>(nameof(UI_LoginNotice_Panel_Update), () => new UI_LoginNotice_Panel_Update())
            .Field("m_ObjBlackBG", p => p.m_ObjBlackBG, (p, v) => p.m_ObjBlackBG = v)
            .Field("m_ObjBG0", p => p.m_ObjBG0, (p, v) => p.m_ObjBG0 = v)
            .Field("m_ObjBG", p => p.m_ObjBG, (p, v) => p.m_ObjBG = v)
            .Field("m_TextTitle", p => p.m_TextTitle, (p, v) => p.m_TextTitle = v)
            .Field("m_TextContent", p => p.m_TextContent, (p, v) => p.m_TextContent = v)
            .Field("m_TextBtn", p => p.m_TextBtn, (p, v) => p.m_TextBtn = v)
            .Field("m_ButtonGoto", p => p.m_ButtonGoto, (p, v) => p.m_ButtonGoto = v)
            .Field("m_ContentWarp", p => p.m_ContentWarp, (p, v) => p.m_ContentWarp = v);
        ComponentTypes.Register<UI_Login_Panel_Update>(nameof(UI_Login_Panel_Update), () => new UI_Login_Panel_Update())
            .Field("Text_VersionNumber", p => p.Text_VersionNumber, (p, v) => p.Text_VersionNumber = v)
            .Field("Obj_LogoImg", p => p.Obj_LogoImg, (p, v) => p.Obj_LogoImg = v)
            .Field("Obj_LogoRoot", p => p.Obj_LogoRoot, (p, v) => p.Obj_LogoRoot = v)
            .Field("Node_SwitchServer", p => p.Node_SwitchServer, (p, v) => p.Node_SwitchServer = v)
            .Field("Node_SelectServer", p => p.Node_SelectServer, (p, v) => p.Node_SelectServer = v)
            .Field("Node_Login", p => p.Node_Login, (p, v) => p.Node_Login = v)
            .Field("InputField_Account", p => p.InputField_Account, (p, v) => p.InputField_Account = v)
            .Field("InputField_Password", p => p.InputField_Password, (p, v) => p.InputField_Password = v)
            .Field("Toggle_RemPassword", p => p.Toggle_RemPassword, (p, v) => p.Toggle_RemPassword = v)
            .Field("Button_SelectServer", p => p.Button_SelectServer, (p, v) => p.Button_SelectServer = v)
            .Field("Button_GameEnter", p => p.Button_GameEnter, (p, v) => p.Button_GameEnter = v)
            .Field("Button_ChangeServer", p => p.Button_ChangeServer, (p, v) => p.Button_ChangeServer = v)
            .Field("Image_LoginBG", p => p.Image_LoginBG, (p, v) => p.Image_LoginBG = v)
            .Field("Node_Sdk_Login_UI", p => p.Node_Sdk_Login_UI, (p, v) => p.Node_Sdk_Login_UI = v)
            .Field("Button_Sdk_Login", p => p.Button_Sdk_Login, (p, v) => p.Button_Sdk_Login = v)
            .Field("Node_OpenNotice", p => p.Node_OpenNotice, (p, v) => p.Node_OpenNotice = v)
            .Field("Node_ResetCache", p => p.Node_ResetCache, (p, v) => p.Node_ResetCache = v)
            .Field("Obj_PrivacyText", p => p.Obj_PrivacyText, (p, v) => p.Obj_PrivacyText = v)
            .Field("Text_PrivacyText", p => p.Text_PrivacyText, (p, v) => p.Text_PrivacyText = v)
            .Field("Toggle_Privacy", p => p.Toggle_Privacy, (p, v) => p.Toggle_Privacy = v)
            .Field("Button_Login", p => p.Button_Login, (p, v) => p.Button_Login = v)
            .Field("Button_Back", p => p.Button_Back, (p, v) => p.Button_Back = v)
            .Field("Button_OpenNotice", p => p.Button_OpenNotice, (p, v) => p.Button_OpenNotice = v)
            .Field("Button_ResetCache", p => p.Button_ResetCache, (p, v) => p.Button_ResetCache = v)
            .Field("Text_SelectServerName", p => p.Text_SelectServerName, (p, v) => p.Text_SelectServerName = v)
            .Field("Image_SelectServerState", p => p.Image_SelectServerState, (p, v) => p.Image_SelectServerState = v)
            .Field("Toggle_ServerOption", p => p.Toggle_ServerOption, (p, v) => p.Toggle_ServerOption = v)
            .Field("ToggleGroup_ServerOptionParent", p => p.ToggleGroup_ServerOptionParent, (p, v) => p.ToggleGroup_ServerOptionParent = v)
            .Field("Content_OptionScrollView", p => p.Content_OptionScrollView, (p, v) => p.Content_OptionScrollView = v)
            .Field("ScrollView_Option", p => p.ScrollView_Option, (p, v) => p.ScrollView_Option = v)
            .Field("Toggle_MyServerOption", p => p.Toggle_MyServerOption, (p, v) => p.Toggle_MyServerOption = v)
            .Field("Grid_ServerContainer", p => p.Grid_ServerContainer, (p, v) => p.Grid_ServerContainer = v)
            .Field("Grid_RoleServerContainer", p => p.Grid_RoleServerContainer, (p, v) => p.Grid_RoleServerContainer = v)
            .Field("Button_FixServerItem", p => p.Button_FixServerItem, (p, v) => p.Button_FixServerItem = v)
            .Field("Text_FixServerItemName", p => p.Text_FixServerItemName, (p, v) => p.Text_FixServerItemName = v)
            .Field("Image_FixServerItemState", p => p.Image_FixServerItemState, (p, v) => p.Image_FixServerItemState = v)
            .Field("Image_ServerItemHighlight", p => p.Image_ServerItemHighlight, (p, v) => p.Image_ServerItemHighlight = v)
            .Field("Button_ServerItem", p => p.Button_ServerItem, (p, v) => p.Button_ServerItem = v)
            .Field("Text_TitleRecommedServerName", p => p.Text_TitleRecommedServerName, (p, v) => p.Text_TitleRecommedServerName = v)
            .Field("Text_TitleRoleServerName", p => p.Text_TitleRoleServerName, (p, v) => p.Text_TitleRoleServerName = v);
    }
}
