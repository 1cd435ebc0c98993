-- What the game does once the login flow hands over: the client calls EnterGame.Enter(true) when a role has
-- entered the game, and EnterGame.Enter(false) when the account has no role yet, so that a role is created.
EnterGame = EnterGame or {}

local UI = Kobalen.Engine.UI
local Scenes = Kobalen.Engine.SceneManagement.SceneManager
local LOGIN_SCENE = "Scenes_Login"
local LEVEL = 5 -- the player value of the role's level
local TEXT_LEVEL = 1137 -- the interface text of the level, "{0}" the level

local function text(panel, path)
    return panel.transform:Find(path):GetComponent(UI.Text)
end

local function onClick(panel, path, func, self)
    local button = panel.transform:Find(path).gameObject
    panel:GetComponent(AppShell.LuaBehaviour):AddClick(button, func, self)
end

-- Role creation: a name field and a button; the role controller enters the new role once it is made.
CreateRolePanel = CreateRolePanel or { panel = nil }

function CreateRolePanel.Open()
    if CreateRolePanel.panel then return end
    AppShell.PanelManager.CreatePanel("UI_CreateRole_Panel", CreateRolePanel.OnOpened, CreateRolePanel)
end

function CreateRolePanel:OnOpened(panel)
    self.panel = panel
    self.name = panel.transform:Find("Box/InputField_Name"):GetComponent(UI.InputField)
    onClick(panel, "Box/Button_Create", CreateRolePanel.OnCreate, self)
end

local HINT_NAME_REFUSED = 42 -- "That name cannot be used."

-- A name with a forbidden word or a character outside the permitted ranges is refused here, in the panel's title.
function CreateRolePanel:OnCreate(button)
    local name = self.name.text
    if name == nil or name == "" then return end
    if not AppShell.LuaHelper.IsValidName(name) then
        text(self.panel, "Box/Text_Title").text = Texts.Hint(HINT_NAME_REFUSED)
        return
    end
    RoleController.Instance:CreateRole(name, 1)
end

function CreateRolePanel.Close()
    if not CreateRolePanel.panel then return end
    AppShell.PanelManager.ClosePanelUI(CreateRolePanel.panel)
    CreateRolePanel.panel = nil
end

-- The in-game panel, opened from the town's menu button over the town: the role's name and level, read from the
-- player store, the bag, chat and friends lists, and the ways to the other places. Its town button closes it again.
GamePanel = GamePanel or { panel = nil }

function GamePanel.Open()
    if GamePanel.panel then
        GamePanel:Refresh()
        return
    end
    -- The panel shows the screen it opens over as a blurred still behind its lists.
    BlurBackground.Take()
    AppShell.PanelManager.CreatePanel("UI_Game_Panel", GamePanel.OnOpened, GamePanel)
end

function GamePanel:OnOpened(panel)
    self.panel = panel
    BlurBackground.Show(panel)
    GameLists.Open(panel)
    -- The player's character twice in the gap between the chat and the friends and pages, clear of every list: as
    -- a portrait in its upper part (a drag on it turns the model) and, below it, standing in the panel itself, in
    -- front of it.
    self.portrait = PlayerModels.Portrait(panel.transform, 70, 160, Vector2.New(0.5, 0.5), Vector2.New(262, 135))
    self.figure = PlayerModels.InCanvas(panel.transform, 260, 320, 200)
    onClick(panel, "Bar/Button_Battle", GamePanel.OnBattle, self)
    onClick(panel, "Button_Town", GamePanel.OnTown, self)
    onClick(panel, "Button_Guild", GamePanel.OnGuild, self)
    onClick(panel, "Button_Map", GamePanel.OnMap, self)
    onClick(panel, "Button_Adventure", GamePanel.OnAdventure, self)
    self:Refresh()
end

-- The battle place, from the town under the panel: leaving the battle comes back to the town.
function GamePanel:OnBattle()
    GamePanel.Close()
    WorldScenes.GoTo(WorldScenes.Battle)
end

-- Back to the town under the panel.
function GamePanel:OnTown()
    GamePanel.Close()
end

function GamePanel:OnGuild()
    GamePanel.Close()
    GuildScene.Enter()
end

-- The adventure map and the adventure level are places of their own: the town's scenes go before them, and their
-- way back leads into the town again.
function GamePanel:OnMap()
    GamePanel.Close()
    WorldScenes.Clear()
    AdventureMap.Enter()
end

function GamePanel:OnAdventure()
    GamePanel.Close()
    WorldScenes.Clear()
    GL_AdventureLevelCtrl.AdventureEnter(nil, 1, 111)
end

function GamePanel:Refresh()
    if not self.panel then return end
    local me = AppShell.LuaHelper.GetMe()
    text(self.panel, "Bar/Text_Name").text = me.NickName or ""
    text(self.panel, "Bar/Text_Level").text = Texts.Interface(TEXT_LEVEL, me:GetValue(LEVEL))
end

function GamePanel.Close()
    if not GamePanel.panel then return end
    PlayerModels.Close(GamePanel.portrait)
    PlayerModels.Close(GamePanel.figure)
    GamePanel.portrait = nil
    GamePanel.figure = nil
    BlurBackground.Release(GamePanel.panel)
    AppShell.PanelManager.ClosePanelUI(GamePanel.panel)
    GamePanel.panel = nil
    Town.Hold(false)
end

function EnterGame.Enter(hasRole)
    if not hasRole then
        CreateRolePanel.Open()
        return
    end
    -- In the game: the login's waiting overlay and panels give way to the town.
    AppShell.LuaHelper.GetNetConnectingControl():CheckAndHideFloatUI()
    CreateRolePanel.Close()
    LoginManager.Instance:CloseLogin()
    -- The game starts in the town; the first panel stays under its loading panel until the town is there.
    WorldScenes.GoTo(WorldScenes.Town, function()
        EnterGame.LeaveLoginScene()
        FirstPanel.Close()
    end)
end

-- The game's first place takes the login scene's place: from then on the client is in the game, which the
-- platform's own logout and account switch end as the town's "Log out" does.
function EnterGame.LeaveLoginScene()
    local login = Scenes.GetSceneByName(LOGIN_SCENE)
    if not login.isLoaded then return end
    Scenes.UnloadSceneAsync(LOGIN_SCENE)
end

-- The player record's hooks.
Player = Player or {}

function Player.OnLogin(me)
    -- The role's name and values may follow this call; the panel refreshes as they arrive.
    print("role " .. tostring(me.Id) .. " entered the game")
    GamePanel:Refresh()
end

function Player.OnValueChange(me, key, delta, source)
    GamePanel:Refresh()
end

function Player.OnLogout(me)
    GamePanel.Close()
    CreateRolePanel.Close()
end

function Player.OnRelease(me)
end

Guild = Guild or {}

function Guild.OnValueChange(guild, key, delta, source)
end

function Guild.OnRelease(guild)
end

-- Server calls into the scripts arrive as one string of raw bytes.
Rpc = Rpc or {}

function Rpc.OnCallScript(bytes)
    print("script call of " .. #bytes .. " bytes")
end
