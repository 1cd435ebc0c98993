-- Entry script of the client: the shell runs this chunk, then calls the global Main().
require "PreLoad"
require "WalkScene"

-- The line the first panel shows; it is made here, on the script side.
FirstPanelText = "Kobalen 脚本已启动 · the Lua side is running"

local started = false

function IsMainStarted()
    return started
end

-- The first panel's table: the panel manager calls OnOpened with this table and the new panel.
FirstPanel = { panel = nil }

-- The chat beside the first panel's box: a line that edits emoji tokens as units, a history in emoji text with
-- links, and a tutorial overlay whose hole shows the emoji button until it is first pressed.
local EmojiToken = "[smile]"
local PlayerName = "旅人"

-- The input filter of the chat line: control characters do not belong in a chat message.
Str = Str or {}
function Str.DeleteInvalidChar(text)
    return (string.gsub(text, "%c", ""))
end

-- The only link targets the sample texts may carry; any other target is ignored.
local ChatLinks = {
    help = function() FirstPanel.AddChat("系统", "点 " .. EmojiToken .. " 加表情，再点「发」发送。", true) end,
}

-- Outside text (names, chat, server texts) shows as written: a zero-width space after every "<" keeps any
-- markup in it from being read as a tag, a picture or a link.
function FirstPanel.Escape(text)
    return (string.gsub(text, "<", "<\u{200B}"))
end

function FirstPanel.AddChat(name, text, trusted)
    local lines = FirstPanel.chatLines
    local shown = trusted and text or FirstPanel.Escape(text)
    lines[#lines + 1] = "<color=#FF9A5C>" .. FirstPanel.Escape(name) .. "</color>: " .. shown
    while #lines > 4 do table.remove(lines, 1) end
    FirstPanel.history.text = table.concat(lines, "\n")
end

function FirstPanel.OnLink(target)
    local action = ChatLinks[target]
    if action then action() else print("FirstPanel: ignored the link target " .. tostring(target)) end
end

function FirstPanel:OpenChat(panel)
    local chat = panel.transform:Find("Chat")
    self.chatRect = chat
    self.chatLines = {}
    self.history = chat:Find("ChatHistory"):GetComponent(EmojiText)
    self.history.HrefClickAction = FirstPanel.OnLink
    FirstPanel.AddChat("系统", "欢迎 " .. EmojiToken .. " 点 <a href=help><color=#35C8FF>帮助</color></a>", true)
    self.input = chat:Find("ChatLine"):GetComponent(Kobalen.Engine.UI.InputField)
    self.caret = chat:Find("ChatLine"):GetComponent(CaretPosRecorder)
    self.input.text = "你好" .. EmojiToken
    self.tutorial = chat:Find("Tutorial"):GetComponent(Kobalen.Engine.UI.HollowOutMask)
    local emoji = chat:Find("Button_Emoji")
    self.tutorial:SetTarget(emoji)
    -- The tutorial's tip sits beside the button wherever it stays on screen.
    self.tip = panel.transform:Find("Tip")
    self.tip:Find("Text"):GetComponent(Kobalen.Engine.UI.Text).text = "点这里加表情"
    self.tip:GetComponent(UIScreenAdapter):AdaptScreen(emoji.gameObject)
    emoji:GetComponent(Kobalen.Engine.UI.Button).onClick:AddListener(FirstPanel.OnEmoji)
    chat:Find("Button_Send"):GetComponent(Kobalen.Engine.UI.Button).onClick:AddListener(FirstPanel.OnSend)
    -- Each emoji press shows a short note above the chat, one at a time.
    self.toasts = chat:Find("Toasts"):GetComponent(UIDisplayOneByOne)
    self.toasts.OnShowItem = function(item) item:GetComponent(EmojiText).text = EmojiToken .. " +1" end
end

function FirstPanel.OnEmoji()
    local self = FirstPanel
    self.input.text = self.caret:GetEmojiString(self.input.text, EmojiToken)
    self.toasts:ShowOne()
    if not IsNull(self.tutorial) and self.tutorial.gameObject.activeSelf then
        self.tutorial:SetTarget(nil)
        self.tutorial.gameObject:SetActive(false)
        self.tip.gameObject:SetActive(false)
    end
end

function FirstPanel.OnSend()
    local self = FirstPanel
    if self.input.text == "" then return end
    FirstPanel.AddChat(PlayerName, self.input.text, false)
    self.input.text = ""
end

-- Whether the pointer is over the chat, whose clicks stay in the panel.
function FirstPanel.OverChat()
    local mouse = Kobalen.Engine.Input.mousePosition
    return Kobalen.Engine.RectTransformUtility.RectangleContainsScreenPoint(FirstPanel.chatRect,
        Vector2.New(mouse.x, mouse.y), AppShell.Util.GetUICamera())
end

function FirstPanel:OnOpened(panel)
    self.panel = panel
    self.line = panel.transform:Find("Box/Text_Line"):GetComponent(Kobalen.Engine.UI.Text)
    self.line.text = FirstPanelText
    -- A count-down of an hour, two minutes and five seconds, shown with the unit words of the interface texts.
    self.countDown = panel.transform:Find("Text_CountDown"):GetComponent(CountDownTimer)
    self.countDown:StartTimer(3725)
    self:OpenChat(panel)
    -- An icon of the icon table inside a line of text.
    panel.transform:Find("Text_Reward"):GetComponent(TextPic).text = "<quad name=icon_sword size=32 width=1 /> 每日奖励"
    print(FirstPanelText)
end

-- A click or Return on the first panel leaves it for the walkable sample scene.
function FirstPanel.Update()
    local Input = Kobalen.Engine.Input
    if FirstPanel.panel == nil then return end
    -- Return while typing ends the typing, not the panel; the field may have let go of it already this frame.
    local typing = FirstPanel.input.isFocused or FirstPanel.wasTyping
    FirstPanel.wasTyping = FirstPanel.input.isFocused
    local click = Input.GetMouseButtonDown(0) and not FirstPanel.OverChat()
    if click or (Input.GetKeyDown(Kobalen.Engine.KeyCode.Return) and not typing) then
        UpdateEvent:Remove(FirstPanel.Update)
        AppShell.PanelManager.ClosePanelUI(FirstPanel.panel)
        FirstPanel.panel = nil
        WalkScene.Enter()
    end
end

function FirstPanel.Open()
    AppShell.PanelManager.CreatePanel("UI_Start_Panel", FirstPanel.OnOpened, FirstPanel)
    UpdateEvent:Add(FirstPanel.Update)
end

-- Leaving the walkable scene brings the first panel back.
WalkScene.OnLeft = FirstPanel.Open

function Main()
    started = true
    Game_C.Start()
    FirstPanel.Open()
end
