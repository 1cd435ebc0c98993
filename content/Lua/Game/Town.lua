-- The town's characters and taps, once its scenes are in: the own player walks out of the home door with its pet
-- (on the first visit after the camera's flight over the square), other players stroll between the town's places,
-- the guide stands on her anchor with her words over her head. A tap on the ground walks the own player there
-- under the ground arrow, the joystick walks it too, a tap on the guide (her anchor) plays her dialogue, a tap on another player
-- has that player say hello. A tap on the guide is hers alone: it walks no one to the ground behind her.
-- "Home" walks the own player back into the door and out again; the ring of characters
-- at the back turns under a pan and reports a tap on its front one.
Town = Town or {}

require "Game/TownTutorial"

-- Interface texts (client language tables).
local TEXT = { Home = 1110, GuideName = 1111, GuideWords = 1112, Hello = 1113, Players = { 1114, 1115, 1116, 1117, 1118, 1119 }, Traveller = 1120 }
local OwnModel, OtherModels, PetModel = "Hero_Kobalen", { "Hero_Scout", "Hero_Kobalen" }, "Hero_Scout"
-- The head mark of the sample models, in hundredths of their height above the feet.
local HeadOffset = 230
local GuideId = 1
-- The guide's character, as the town names it (her anchor's name and "_doll").
local GuideDoll = "Npc_1_doll"
local OtherPlayerIds = { 101, 102, 103, 104, 105, 106 }
local SceneObj = { PF_Born = 1, Npc_1 = 21, Other_Born0 = 27 }
-- Tap kinds, as the town reports them.
local Click = { Walk = 1, PointFunc = 2, OwnPlayer = 4, OtherPlayer = 6 }
local GoHomeSeconds = 2.5
local CharacterNames = { "Char_0", "Char_1", "Char_2", "Char_3", "Char_4" }

local text = Texts.Interface

-- The own user id in the town: the role's id, or 1 before any role has signed in.
local function ownId()
    local me = AppShell.LuaHelper.GetMe()
    local id = me and tonumber(me.Id) or 0
    if id == nil or id <= 0 then return 1 end
    return id % 1000000 + 1
end

local function ownName()
    local me = AppShell.LuaHelper.GetMe()
    if me and me.NickName and me.NickName ~= "" then return me.NickName end
    return text(TEXT.Traveller)
end

local function anchorPos(town, key)
    local found, position = town:GetSceneObjPos(key, nil)
    return found and position or Vector3.New(0, 0, 0)
end

-- Fills the town once its scene is in; `panel` is the town's panel, which carries the joystick and the buttons.
function Town.Enter(panel)
    local town = GameTownSceneControl.GetInst()
    if IsNull(town) then
        print("Town: the town scene has no town control")
        return
    end
    Town.town = town
    town:SetClickObjCallbackLuaFunc(Town, Town.OnClick, Town.OnAfterClick, Town.OnArrive, Town.OnSync, Town.OnDelayed)
    -- A tap over the joystick alone still reaches the town.
    town:AddExcludeOnUIModuleList("Joystick")
    local id = ownId()
    Town.ownId = id
    local born = anchorPos(town, SceneObj.PF_Born)
    town:CreateOwnPlayer(OwnModel, 100, id, ownName(), born, false, true, HeadOffset)
    town:CreatePet(PetModel, 60, id, born, true)
    for i, playerId in ipairs(OtherPlayerIds) do
        local found, spot = GameTownSceneControl.RandomPoint(born, 6, nil)
        town:CreateOtherPlayer(OtherModels[(i - 1) % #OtherModels + 1], 100, playerId, text(TEXT.Players[i]), spot, false, true, HeadOffset)
        if i % 2 == 0 then town:CreatePet(PetModel, 50, playerId, spot, false) end
    end
    town:CreateNPC(OwnModel, 100, GuideId, text(TEXT.GuideName), HeadOffset)
    town:SetOneNPCHeadWord(GuideId, text(TEXT.GuideWords), 0, true)
    Town.BindPanel(panel)
    Town.OpenCarousel()
    UpdateEvent:Add(Town.Update)
    -- The first visit flies over the square before the own player walks out of the door.
    local entered = function() Town.OnEntered() end
    if Town.visited then town:EnterTownWithLeaveHomeAni(entered) else town:EnterTownWithFirstEnterTownAni(entered) end
    Town.visited = true
    print("Town: entered, " .. tostring(#OtherPlayerIds) .. " other players")
end

function Town.OnEntered()
    local town = Town.town
    if IsNull(town) then return end
    town:SetCanUseJoyStick(not Town.held)
    Town.entered = true
    -- The tutorial step of the town: a trail from the own player to the arena.
    TownTutorial.Start(town)
    print("Town: the own player is in the town")
end

function Town.BindPanel(panel)
    if IsNull(panel) then return end
    local behaviour = panel:GetComponent(AppShell.LuaBehaviour)
    if not Town.bound then
        Town.bound = true
        behaviour:AddClick(panel.transform:Find("Button_Home").gameObject, Town.GoHome)
        behaviour:AddClick(panel.transform:Find("Button_Hologram").gameObject, Town.ToggleHologram)
        behaviour:AddClick(panel.transform:Find("Button_Dive").gameObject, Town.ToggleDive)
    end
end

function Town:OnClick(kind, point, obj, id)
    local town = Town.town
    if IsNull(town) or Town.tapTaken then return end
    if Town.TapOnRing(obj) then
        Town.tapTaken = true
    elseif kind == Click.Walk then
        if town:OwnPlayerGoto(point) then
            town:CreateGroundEffect(point)
            print(string.format("Town: walking to (%.1f, %.1f)", point.x - town.transform.position.x, point.z - town.transform.position.z))
        end
    elseif (kind == Click.PointFunc and id == SceneObj.Npc_1) or (not IsNull(obj) and obj.name == GuideDoll) then
        -- The guide herself, or her anchor around her.
        Town.tapTaken = true
        WorldScenes.OnGuide()
    elseif kind == Click.OtherPlayer then
        town:SetOnePlayerHeadWord(id, text(TEXT.Hello), 2, true)
    elseif kind == Click.OwnPlayer then
        town:SetOwnHeadWord(text(TEXT.Hello), 2, true)
    end
end

function Town:OnAfterClick()
    Town.tapTaken = false
end

function Town:OnArrive(obj)
    print("Town: arrived at " .. obj.name)
end

-- The own player's goal, reported every few seconds when it changed.
function Town:OnSync(position)
    local town = Town.town
    if IsNull(town) then return end
    local origin = town.transform.position
    print(string.format("Town: the own player goes to (%.1f, %.1f)", position.x - origin.x, position.z - origin.z))
end

function Town:OnDelayed(kind, obj, id)
end

-- Into the home door, and on into the home (whose "Go out" walks the own player out of the door again).
function Town.GoHome()
    local town = Town.town
    if IsNull(town) or Town.goingHome then return end
    Town.goingHome = true
    print("Town: going home")
    town:TryPlayGoHome(GoHomeSeconds, function()
        Town.goingHome = false
        if IsNull(Town.town) then return end
        print("Town: at home")
        HomeScene.Enter()
    end)
end

function Town.ToggleHologram()
    local town = Town.town
    if IsNull(town) then return end
    local model = town:GetOwnPlayerObj()
    if IsNull(model) then return end
    if Town.hologram then town:RemoveHologramMaterial(model) else town:AddHologramMaterial(model) end
    Town.hologram = not Town.hologram
    print("Town: hologram " .. (Town.hologram and "on" or "off"))
end

-- The dive: the camera module and its follow camera leave the camera to the dive, which keeps it low behind the
-- own player, under the water surface of the camera's fog (3 units up), for as long as the player dives. Surfacing
-- hands the camera back where the dive left it, and the follow camera glides up from there.
local DiveOffset, DiveLook, DiveSpeed = Vector3.New(0, 1.6, -4.5), Vector3.New(0, 0.9, 0), 3

local function CameraModule()
    return AppShell.LuaHelper.GetGameManager():GetGameModule("CameraModule")
end

function Town.ToggleDive()
    local cameras = CameraModule()
    if IsNull(cameras) then return end
    Town.diving = not Town.diving
    local camera = SceneSchedulerNative.Find("TownCamera")
    if not Town.diving and not IsNull(camera) then
        cameras.Pos = camera.transform.position
        cameras.Rot = camera.transform.rotation
    end
    cameras.Enable = not Town.diving
    print("Town: " .. (Town.diving and "under water" or "above water"))
end

-- While diving the camera glides to its place behind the own player and looks at it.
local function DiveStep(deltaTime)
    local camera = SceneSchedulerNative.Find("TownCamera")
    local found, at = Town.town:GetOwnPlayerPos(nil)
    if IsNull(camera) or not found then return end
    local t = camera.transform
    local from = t.position
    t.position = from + (at + DiveOffset - from) * math.min(1, DiveSpeed * deltaTime)
    t:LookAt(at + DiveLook)
end

-- The ring of characters at the back of the square: a pan turns it, a tap on the front one picks it. The picked
-- character wears its highlight (its material holder's second material) until another is picked; the ring's
-- highlight helper remembers which one that is.
function Town.OpenCarousel()
    local ring = SceneSchedulerNative.Find("Carousel")
    if IsNull(ring) then return end
    local carousel = ring:GetComponent(CarouselScrollView)
    local highlight = ring:GetComponent(HighLightHelper)
    Town.carousel = carousel
    carousel.CenterFunc = function(center, settled, index)
        if settled and not IsNull(center) then print("Town: character " .. center.name .. " in front") end
    end
    Town.highlight = highlight
    carousel.ClickFunc = Town.PickRingCharacter
    carousel:InitScroll(CharacterNames, 0)
end

function Town.PickRingCharacter(center)
    local highlight = Town.highlight
    local last = highlight.highlight_obj
    if not IsNull(last) then last:GetComponent(MaterialHolder):SetRenderMat(0) end
    center:GetComponent(MaterialHolder):SetRenderMat(1)
    highlight.highlight_obj = center
    print("Town: character " .. center.name .. " picked")
end

-- A tap on the ring is the ring's (the town hears the tap first): its front character is picked, nothing walks.
function Town.TapOnRing(obj)
    local carousel = Town.carousel
    if IsNull(carousel) or IsNull(obj) or IsNull(obj.transform.parent) or obj.transform.parent.gameObject ~= carousel.gameObject then return false end
    if obj == carousel:GetCenterObj() then Town.PickRingCharacter(obj) end
    return true
end

function Town.Update(deltaTime)
    if IsNull(Town.town) then return end
    if Town.diving then DiveStep(deltaTime) end
end

-- While a panel stands over the town (the in-game panel), the joystick and the arrow keys walk no one.
function Town.Hold(held)
    Town.held = held
    local town = Town.town
    if not IsNull(town) and Town.entered then town:SetCanUseJoyStick(not held) end
end

-- Empties the town (its scene may be going already).
function Town.Leave()
    UpdateEvent:Remove(Town.Update)
    TownTutorial.Stop()
    if Town.diving then Town.ToggleDive() end
    local town = Town.town
    if not IsNull(town) then town:Release() end
    Town.town, Town.carousel, Town.highlight, Town.hologram, Town.goingHome, Town.bound, Town.entered, Town.tapTaken =
        nil, nil, nil, false, false, false, false, false
end
