-- Entry script of the client: the shell runs this chunk, then calls the global Main().

-- The engine log under the name scripts use; the client runs "Debug.LogError(debug.traceback())" after a failed request.
Debug = Kobalen.Engine.Debug

require "PreLoad"
require "BlurBackground"
require "PlayerModels"
require "Login/EnterGame"
require "Login/PrivacyLinks"
require "Game/GameLists"
require "Game/WorldScenes"
require "Game/Town"
require "Game/AdventureMap"
require "Game/ConquestIsle"
require "Game/HomeScene"
require "Game/GuildScene"
require "Game/MaskSwitch"
require "Game/LoadingPanel"
require "Game/DialogueCtrl"
require "Game/Battle"
require "Game/AdventureLevel"

-- The line the first panel shows; it is made here, on the script side.
FirstPanelText = "Kobalen 脚本已启动 · the Lua side is running"

-- Sound ids of the audio table (client/AudioConfig).
Sounds = { Music = 6, Click = 201, PanelOpen = 202, PanelClose = 203, Reward = 301 }

local started = false

function IsMainStarted()
    return started
end

-- The scripts' sound helpers; the shell's click forwarding calls Audio.PressButtonSound for a button
-- that names no sound of its own.
Audio = Audio or {}

function Audio.Play(id)
    local audio = AppShell.LuaHelper.GetAudioManager()
    if audio then audio:Play(SoundType.SE, id) end
end

function Audio.PressButtonSound()
    Audio.Play(Sounds.Click)
end

function Audio.Start()
    local audio = AppShell.LuaHelper.GetAudioManager()
    if not audio then return end
    audio:Init()
    audio:SetBgmVolume(0.8)
    audio:SetSEVolume(1)
    audio:Play(SoundType.BGM, Sounds.Music)
end

-- The first panel's table: the panel manager calls OnOpened with this table and the new panel; the panel's
-- script behaviour forwards its events to the table named after the panel.
FirstPanel = { panel = nil }
UI_Start_Panel = {}

function UI_Start_Panel.Awake(go) end
function UI_Start_Panel.Start() end

-- Fades, scales and slides a panel's box in, and runs its progress strip once.
local function ShowBox(panel)
    local box = panel.transform:Find("Box").gameObject
    TweenKit.TweenAlpha.Begin(box, 0, 1, 0.6).method = TweenKit.EaseType.easeOutQuad
    TweenKit.TweenAlpha.Begin(box.transform:Find("Text_Line").gameObject, 0, 1, 0.8).method = TweenKit.EaseType.easeOutQuad
    TweenKit.TweenScale.Begin(box, Vector3.New(0.85, 0.85, 1), Vector3.New(1, 1, 1), 0.6).method = TweenKit.EaseType.easeOutBack
    TweenKit.TweenPosition.Begin(box, Vector3.New(0, -280, 0), Vector3.New(0, -200, 0), 0.6).method = TweenKit.EaseType.easeOutCubic

    local progress = panel.transform:Find("Progress")
    local fill = progress:Find("Fill"):GetComponent(Kobalen.Engine.UI.Image)
    TweenKit.TweenImage.Begin(fill, 0, 1, 2.5, 0.3)
    local marker = TweenKit.TweenPosition.Begin(progress:Find("Marker").gameObject, Vector3.New(-400, 0, 0), Vector3.New(400, 0, 0), 2.5, 0.3)
    marker.method = TweenKit.EaseType.easeInOutSine
    marker:SetActionOnFinished(function() Audio.Play(Sounds.Reward) end)
end

-- The launch's consent window records the player's consent under "ShowPrivacy" in the game settings.
function PrivacyConsentRecorded()
    local text = PlayerPrefsX.Get("GameSetting")
    if type(text) ~= "string" or text == "" then return false end
    local settings = require("cjson.safe").decode(text)
    return type(settings) == "table" and settings.ShowPrivacy ~= nil
end

-- The chat of the first panel: the chat row's line edits emoji tokens as units, the history beside the icon shows
-- emoji text with links, and a tutorial overlay's hole shows the emoji button until it is first pressed.
local EmojiToken = "[smile]"
local PlayerName = "旅人"

-- The input filter of the chat line: control characters do not belong in a chat message.
Str = Str or {}
function Str.DeleteInvalidChar(text)
    return (string.gsub(text, "%c", ""))
end

-- The only link targets the sample texts may carry; any other target is ignored.
local ChatLinks = {
    help = function() FirstPanel.AddChat("系统", "点 " .. EmojiToken .. " 加表情，再点 Send 发送。", true) end,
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
    while #lines > 3 do table.remove(lines, 1) end
    FirstPanel.history.text = table.concat(lines, "\n")
end

function FirstPanel.OnLink(target)
    local action = ChatLinks[target]
    if action then action() else print("FirstPanel: ignored the link target " .. tostring(target)) end
end

function FirstPanel:OpenChat(panel)
    local chat = panel.transform:Find("Chat")
    self.chatLines = {}
    self.history = chat:Find("ChatHistory"):GetComponent(EmojiText)
    self.history.HrefClickAction = FirstPanel.OnLink
    FirstPanel.AddChat("系统", "欢迎 " .. EmojiToken .. " <a href=help><color=#35C8FF>帮助</color></a>", true)
    self.caret = panel.transform:Find("Input_Chat"):GetComponent(CaretPosRecorder)
    self.input.text = "你好" .. EmojiToken
    -- The tutorial overlay cuts its hole over the emoji button, lets touches through the hole only, and keeps its
    -- arrow with the tip on the button's right.
    self.tutorial = chat:Find("Tutorial"):GetComponent(TutorialHelper)
    local emoji = chat:Find("Button_Emoji")
    self.tutorial:SetTarget(emoji, true)
    self.tutorial:ArrowFollow(ElementSide.Right)
    chat:Find("Tutorial/Arrow/Tip/Text"):GetComponent(Kobalen.Engine.UI.Text).text = "点这里加表情"
    emoji:GetComponent(Kobalen.Engine.UI.Button).onClick:AddListener(FirstPanel.OnEmoji)
    -- Each emoji press shows a short note, one at a time.
    self.toasts = chat:Find("Toasts"):GetComponent(UIDisplayOneByOne)
    self.toasts.OnShowItem = function(item) item:GetComponent(EmojiText).text = EmojiToken .. " +1" end
    -- An icon of the icon table inside a line of text.
    panel.transform:Find("Text_Reward"):GetComponent(TextPic).text = "<quad name=icon_sword size=32 width=1 /> 每日奖励"
end

function FirstPanel.OnEmoji()
    local self = FirstPanel
    self.input.text = self.caret:GetEmojiString(self.input.text, EmojiToken)
    self.toasts:ShowOne()
    if not IsNull(self.tutorial) and self.tutorial.gameObject.activeSelf then
        self.tutorial:ReleaseFollow()
        self.tutorial.gameObject:SetActive(false)
    end
end

-- The first panel is the screen under everything the launch and the login open, whenever it opens.
local FirstPanelOrder = -100

function FirstPanel:OnOpened(panel)
    self.panel = panel
    panel:GetComponent(Kobalen.Engine.Canvas).sortingOrder = FirstPanelOrder
    -- The still taken before the panel opened, blurred, behind everything the panel shows.
    BlurBackground.Show(panel)
    -- The launch goes on to the login panel once the player's consent to the privacy terms is recorded.
    AppShell.GameManager.IsPrivacyOk = PrivacyConsentRecorded()
    self.line = panel.transform:Find("Box/Text_Line"):GetComponent(Kobalen.Engine.UI.Text)
    self.line.text = FirstPanelText
    -- A count-down of an hour, two minutes and five seconds, shown with the unit words of the interface texts.
    self.countDown = panel.transform:Find("Text_CountDown"):GetComponent(CountDownTimer)
    self.countDown:StartTimer(3725)
    print(FirstPanelText)
    Audio.Play(Sounds.PanelOpen)
    ShowBox(panel)

    self.input = panel.transform:Find("Input_Chat"):GetComponent(Kobalen.Engine.UI.InputField)
    local behaviour = panel:AddComponent(AppShell.LuaBehaviour)
    behaviour:AddClick(panel.transform:Find("Button_Send").gameObject, function() self:OnSend() end)
    self:OpenChat(panel)
end

-- Chat typed by the player goes through the word filter before it is shown, escaped, in the box and in the
-- history; a masked line shakes the box.
function FirstPanel:OnSend()
    local text = self.input.text
    if text == nil or text == "" then return end
    local shown = AppShell.LuaHelper.FilterWord(text)
    self.line.text = FirstPanel.Escape(shown)
    FirstPanel.AddChat(PlayerName, shown, false)
    self.input.text = ""
    if shown ~= text then
        TweenKit.TweenShake.Begin(self.panel.transform:Find("Box").gameObject, Vector3.New(8, 0, 0), 0.3)
        Audio.Play(Sounds.PanelClose)
    end
end

function FirstPanel.Close()
    if FirstPanel.panel == nil then return end
    BlurBackground.Release(FirstPanel.panel)
    AppShell.PanelManager.ClosePanelUI(FirstPanel.panel)
    FirstPanel.panel = nil
end

function FirstPanel.Open()
    BlurBackground.Take()
    AppShell.PanelManager.CreatePanel("UI_Start_Panel", FirstPanel.OnOpened, FirstPanel)
end

-- The shell's hooks. The soft reset before every return to the launcher clears what the scripts put on the
-- screen: the launch that follows starts from an empty one.
Game = Game or {}

function Game.Clear()
    GamePanel.Close()
    WorldScenes.Clear()
    CreateRolePanel.Close()
    Battle.Leave(true)
    MaskSwitch.Close()
    FirstPanel.Close()
end

function Main()
    started = true
    Game_C.Start()
    Audio.Start()
    FirstPanel.Open()
end
