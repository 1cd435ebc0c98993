-- The places of the world as groups of scenes that the scene scheduler goes between: the town (its square and its
-- sky) and the battle place (the battle's stage, and its camera and floating texts), where Battle.lua stages the
-- battle. Each go-to shows the loading panel while scenes load (the fade once everything is loaded), waits for the
-- place's panel (the battle's templates) before it ends, and opens that panel (the battle) when it is done. The
-- battle's way back leads to the town, behind the mask transition when it was entered from the town. The town's
-- characters come with Town.lua; a tap on its guide plays dialogue stage 1001. The game starts in the town, whose
-- panel opens the in-game panel over it ("Menu") and signs the player out ("Log out").
WorldScenes = WorldScenes or {}

local E = Kobalen.Engine

WorldScenes.Town = { alias = 1, scenes = { "Scenes_Town", "Scenes_Town_Sky" }, camera = "TownCamera" }
WorldScenes.Battle = { alias = 2, scenes = { "Scenes_Battle", "Scenes_Battle_Camera" }, camera = "BattleCamera/CameraNode/Camera" }
-- The own player's home and the guild hall (HomeScene.lua, GuildScene.lua): their panel's button goes to the town,
-- labelled from the interface text table; a place's Arrived and Left run when it is reached and when it is left. The
-- guild hall's own player walks by the joystick.
WorldScenes.Home = { alias = 3, scenes = { "Scenes_Home" }, camera = "HomeCamera", goText = 2301 }
WorldScenes.Guild = { alias = 4, scenes = { "Scenes_Guild" }, camera = "GuildCamera", goText = 2302, joystick = true }
WorldScenes.GuideStage = 1001
-- The share of the loading progress given to the place's own preparation (its panel).
local CheckWeight = 0.2
-- The interface table's text of the way to the battle place.
local TEXT_BATTLE = 2008

-- Registers a place's scenes with the scheduler, its first scene the main one.
function WorldScenes.Register(place)
    for _, scene in ipairs(place.scenes) do SceneSchedulerNative.AddScene(place.alias, scene) end
    SceneSchedulerNative.SetMainScene(place.alias, place.scenes[1])
end

function WorldScenes.Init()
    if WorldScenes.registered then return end
    WorldScenes.registered = true
    WorldScenes.Register(WorldScenes.Town)
    WorldScenes.Register(WorldScenes.Battle)
    WorldScenes.Register(WorldScenes.Home)
    WorldScenes.Register(WorldScenes.Guild)
    -- A switch between loaded places still fades out and in.
    SceneSchedulerNative.SetNeedLoading(true, true)
    SceneSchedulerNative.SetFadeDuration(0.4)
end

-- The place's panel: its button goes to the other place; the menu and the logout are the town's.
local function openPanel(onOpened)
    if WorldScenes.panel then
        onOpened(WorldScenes.panel)
        return
    end
    WorldScenes.onOpened = onOpened
    AppShell.PanelManager.CreatePanel("UI_Town_Panel", WorldScenes.OnPanel, WorldScenes)
end

function WorldScenes:OnPanel(panel)
    self.panel = panel
    local behaviour = panel:GetComponent(AppShell.LuaBehaviour)
    behaviour:AddClick(panel.transform:Find("Button_Go").gameObject, WorldScenes.OnGo)
    behaviour:AddClick(panel.transform:Find("Button_Menu").gameObject, WorldScenes.OnMenu)
    behaviour:AddClick(panel.transform:Find("Button_Logout").gameObject, WorldScenes.OnLogout)
    panel:SetActive(false)
    local onOpened = self.onOpened
    self.onOpened = nil
    if onOpened then onOpened(panel) end
end

local function leaving(place)
    if place and place.Left then place.Left() end
end

local function showPanel(place)
    local panel = WorldScenes.panel
    if not panel then return end
    panel:SetActive(true)
    -- The town's own controls show in the town only.
    for _, name in ipairs({ "Joystick", "Button_Home", "Button_Hologram", "Button_Dive", "Button_Menu", "Button_Logout" }) do
        panel.transform:Find(name).gameObject:SetActive(place == WorldScenes.Town or (name == "Joystick" and place.joystick == true))
    end
    panel.transform:Find("Button_Go/Text"):GetComponent(E.UI.Text).text = Texts.Interface(place.goText or TEXT_BATTLE)
end

-- Goes to the place; `onArrived`, when given, runs once the place is there.
function WorldScenes.GoTo(place, onArrived)
    WorldScenes.Init()
    if SceneSchedulerNative.IsBusy() then return end
    if WorldScenes.current == WorldScenes.Town then Town.Leave() end
    if WorldScenes.panel then WorldScenes.panel:SetActive(false) end
    local ready = false
    WorldScenes.target = place
    SceneSchedulerNative.Goto(place.alias,
        function() print("WorldScenes: scenes of " .. place.scenes[1] .. " loaded") end,
        function(ok)
            WorldScenes.OnArrived(place, ok)
            if onArrived then onArrived() end
        end,
        function()
            if place == WorldScenes.Battle then return WorldScenes.PrepareBattle() end
            if not ready and not WorldScenes.waiting then
                WorldScenes.waiting = true
                openPanel(function() ready = true WorldScenes.waiting = false end)
            end
            return ready
        end,
        CheckWeight)
end

function WorldScenes.OnArrived(place, ok)
    if ok == false then
        print("WorldScenes: could not go to " .. place.scenes[1])
        showPanel(WorldScenes.current or place)
        return
    end
    if WorldScenes.current ~= place then leaving(WorldScenes.current) end
    WorldScenes.current = place
    local camera = SceneSchedulerNative.Find(place.camera)
    if not IsNull(camera) then TouchGestureForLua.SetMainCamera(camera) end
    if place == WorldScenes.Battle then return WorldScenes.EnterBattle() end
    showPanel(place)
    if place == WorldScenes.Town then Town.Enter(WorldScenes.panel) end
    if place.Arrived then place.Arrived() end
    print("WorldScenes: arrived in " .. place.scenes[1])
end

-- The battle place's preparation (the battle's templates), while the place the go-to started from is still current.
function WorldScenes.PrepareBattle()
    WorldScenes.battleFromTown = WorldScenes.current == WorldScenes.Town
    return Battle.Load()
end

-- The battle stands in the battle place's scenes. Its way back leads to the town: entered from the town, it freezes
-- the battle's last picture and the loaded town opens behind it.
function WorldScenes.EnterBattle()
    Battle.LeaveMasked = WorldScenes.battleFromTown
    Battle.OnLeft = WorldScenes.BackFromBattle
    Battle.Enter()
    print("WorldScenes: arrived in " .. WorldScenes.Battle.scenes[1])
end

-- The mask over the battle's last picture is the way out: the loaded town needs no fade under it (a town still to
-- load shows the loading panel all the same).
function WorldScenes.BackFromBattle()
    SceneSchedulerNative.SetNeedLoading(true, false)
    WorldScenes.GoTo(WorldScenes.Town)
    SceneSchedulerNative.SetNeedLoading(true, true)
end

function WorldScenes.OnGo()
    WorldScenes.GoTo(WorldScenes.current == WorldScenes.Town and WorldScenes.Battle or WorldScenes.Town)
end

function WorldScenes.OnGuide()
    if AppShell.LuaHelper.GetDialogueMgr().StageId ~= 0 and GL_DialogueCtrl.panel then return end
    AppShell.LuaHelper.GetDialogueMgr():PlayStage(WorldScenes.GuideStage)
end

-- The in-game panel over the town, which holds still under it.
function WorldScenes.OnMenu()
    Town.Hold(true)
    GamePanel.Open()
end

-- The own logout: the game server is told, and the client goes back to the launcher, whose login follows.
function WorldScenes.OnLogout()
    print("WorldScenes: logging out")
    LoginManager.Instance:Logout()
end

function WorldScenes.Clear()
    if WorldScenes.panel then AppShell.PanelManager.ClosePanelUI(WorldScenes.panel) end
    if WorldScenes.current == WorldScenes.Town then Town.Leave() end
    leaving(WorldScenes.current)
    WorldScenes.panel, WorldScenes.current, WorldScenes.waiting = nil, nil, false
    AppShell.LuaHelper.GetDialogueMgr():OnReset()
    if WorldScenes.registered then
        SceneSchedulerNative.ClearScene()
        WorldScenes.registered = false
    end
end
