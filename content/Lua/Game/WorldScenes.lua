-- The places of the world as groups of scenes that the scene scheduler goes between: the town (its square and its
-- sky) and the battle place (the battle's stage, and its camera and floating texts), where Battle.lua stages the
-- battle. Each go-to shows the loading panel while scenes load (the fade once everything is loaded), waits for the
-- place's panel (the battle's templates) before it ends, and opens that panel (the battle) when it is done. The
-- battle's way back leads to the town behind the mask transition when it was entered from the town. The town's
-- characters come with Town.lua; a tap on its guide plays dialogue stage 1001. Leaving the places calls
-- WorldScenes.OnLeft (the in-game panel unless another caller set it).
WorldScenes = WorldScenes or {}

local E = Kobalen.Engine

WorldScenes.Town = { alias = 1, scenes = { "Scenes_Town", "Scenes_Town_Sky" }, camera = "TownCamera" }
WorldScenes.Battle = { alias = 2, scenes = { "Scenes_Battle", "Scenes_Battle_Camera" }, camera = "BattleCamera/CameraNode/Camera" }
WorldScenes.GuideStage = 1001
-- The share of the loading progress given to the place's own preparation (its panel).
local CheckWeight = 0.2
-- The interface table's text of the way to the battle place.
local TEXT_BATTLE = 2008

local function register(place)
    for _, scene in ipairs(place.scenes) do SceneSchedulerNative.AddScene(place.alias, scene) end
    SceneSchedulerNative.SetMainScene(place.alias, place.scenes[1])
end

function WorldScenes.Init()
    if WorldScenes.registered then return end
    WorldScenes.registered = true
    register(WorldScenes.Town)
    register(WorldScenes.Battle)
    -- A switch between loaded places still fades out and in.
    SceneSchedulerNative.SetNeedLoading(true, true)
    SceneSchedulerNative.SetFadeDuration(0.4)
end

-- The place's panel: its button goes to the other place, "Back" returns to the in-game panel.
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
    behaviour:AddClick(panel.transform:Find("Button_Back").gameObject, WorldScenes.Leave)
    panel:SetActive(false)
    local onOpened = self.onOpened
    self.onOpened = nil
    if onOpened then onOpened(panel) end
end

local function showPanel(place)
    local panel = WorldScenes.panel
    if not panel then return end
    panel:SetActive(true)
    -- The town's own controls show in the town only.
    for _, name in ipairs({ "Joystick", "Button_Home", "Button_Hologram", "Button_Dive" }) do
        panel.transform:Find(name).gameObject:SetActive(place == WorldScenes.Town)
    end
    local label = panel.transform:Find("Button_Go/Text"):GetComponent(E.UI.Text)
    label.text = LanguageService.Instance:GetFromFile(TextType.INTERFACE, TEXT_BATTLE)
end

function WorldScenes.GoTo(place)
    WorldScenes.Init()
    if SceneSchedulerNative.IsBusy() then return end
    if WorldScenes.current == WorldScenes.Town then Town.Leave() end
    if WorldScenes.panel then WorldScenes.panel:SetActive(false) end
    local ready = false
    WorldScenes.target = place
    SceneSchedulerNative.Goto(place.alias,
        function() print("WorldScenes: scenes of " .. place.scenes[1] .. " loaded") end,
        function(ok) WorldScenes.OnArrived(place, ok) end,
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
    WorldScenes.current = place
    local camera = SceneSchedulerNative.Find(place.camera)
    if not IsNull(camera) then TouchGestureForLua.SetMainCamera(camera) end
    if place == WorldScenes.Battle then return WorldScenes.EnterBattle() end
    showPanel(place)
    if place == WorldScenes.Town then Town.Enter(WorldScenes.panel) end
    print("WorldScenes: arrived in " .. place.scenes[1])
end

-- The battle place's preparation (the battle's templates), while the place the go-to started from is still current.
function WorldScenes.PrepareBattle()
    WorldScenes.battleFromTown = WorldScenes.current == WorldScenes.Town
    return Battle.Load()
end

-- The battle stands in the battle place's scenes. Entered from the town, its way back freezes the battle's last
-- picture and goes back to the town behind it; otherwise it leaves the places.
function WorldScenes.EnterBattle()
    local fromTown = WorldScenes.battleFromTown
    Battle.LeaveMasked = fromTown
    Battle.OnLeft = fromTown and WorldScenes.BackFromBattle or WorldScenes.Leave
    Battle.Enter()
    print("WorldScenes: arrived in " .. WorldScenes.Battle.scenes[1])
end

-- The mask over the battle's last picture is the way out: the loaded town needs no fade under it.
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

-- Back to where the places were entered from: the places' scenes are unloaded.
function WorldScenes.Leave()
    WorldScenes.Clear()
    local onLeft = WorldScenes.OnLeft or GamePanel.Open
    onLeft()
end

function WorldScenes.Clear()
    if WorldScenes.panel then AppShell.PanelManager.ClosePanelUI(WorldScenes.panel) end
    if WorldScenes.current == WorldScenes.Town then Town.Leave() end
    WorldScenes.panel, WorldScenes.current, WorldScenes.waiting = nil, nil, false
    AppShell.LuaHelper.GetDialogueMgr():OnReset()
    if WorldScenes.registered then
        SceneSchedulerNative.ClearScene()
        WorldScenes.registered = false
    end
end
