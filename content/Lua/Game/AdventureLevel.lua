-- The adventure level, seen from the side: the own player (with a pet) walks between the level's two ends, which
-- stop the follow camera; three nodes stand at the level's anchors, each with a range under "EventRootNode": an NPC
-- that wanders, a monster that comes after the player once the player is in its range, and a treasure that opens
-- (dies with a gold box) when the player reaches it and carries the player on to the next place behind the cut
-- transition. The panel's arrows walk the player to either end, "Back" returns to the town.
GL_AdventureLevelCtrl = GL_AdventureLevelCtrl or {}
local M = GL_AdventureLevelCtrl

local UI = Kobalen.Engine.UI
-- Turns about the vertical axis: a quarter (facing along the level) and a half (facing the camera).
local FACE_RIGHT = Quaternion.New(0, 0.7071068, 0, 0.7071068)
local FACE_CAMERA = Quaternion.New(0, 1, 0, 0)

M.Place = { alias = 11, scenes = { "Scenes_Adventure" }, camera = "AdventureCamera" }
M.LevelName = "AdventureLevel"
M.PanelName = "UI_Adventure_Panel"
M.BubbleRoot = "3DGUIRoot"
M.PlayerModel = "Hero_Kobalen"
M.PetModel = "Hero_Scout"
M.PetId = 1
-- Where the arrows walk the player: just inside the ground's two ends.
M.LeftEnd = -19
M.RightEnd = 119
M.WanderRange = 5
M.WanderPause = 3

-- The nodes by id: model, range length (world units), whether it walks.
M.Nodes = {
    [1] = { kind = "npc", model = "Hero_Scout", scale = 100, range = 6, agent = true },
    [2] = { kind = "monster", model = "Monster_Scout", scale = 110, range = 8, agent = true },
    [3] = { kind = "treasure", model = "Hero_Kobalen", scale = 70, range = 4, agent = false },
}

-- An out argument takes a place in the call; the result comes back beside the return value.
local OUT = nil
-- The interface text of the place the player stands at, "{0}" its number.
local TEXT_PLACE = 2013

local function find(path)
    local root = SceneSchedulerNative.Find(M.LevelName)
    if IsNull(root) then return nil end
    local t = root.transform:Find(path)
    return t and t.gameObject or nil
end

-- Entering an area: the level's scene loads behind the loading panel, then the level is set up. Called once per
-- entry; a second call while the level is up does nothing.
function M.AdventureEnter(_, areaId, cloneId)
    if M.entered then return end
    M.entered = true
    M.areaId, M.cloneId = areaId or 1, cloneId or 0
    print("GL_AdventureLevelCtrl: entering area " .. tostring(M.areaId) .. " clone " .. tostring(M.cloneId))
    if not M.registered then
        M.registered = true
        WorldScenes.Register(M.Place)
    end
    local ready = false
    SceneSchedulerNative.Goto(M.Place.alias, function() end, function(ok) M.OnArrived(ok) end, function()
        if not ready and not M.opening then
            M.opening = true
            AppShell.PanelManager.CreatePanel(M.PanelName, function(_, panel) M.OnPanel(panel) ready = true end, M)
        end
        return ready
    end, 0.2)
end

function M.OnPanel(panel)
    M.panel = panel
    local behaviour = panel:GetComponent(AppShell.LuaBehaviour)
    behaviour:AddClick(panel.transform:Find("Button_Back").gameObject, M.Leave)
    behaviour:AddClick(panel.transform:Find("Button_Left").gameObject, function() M.WalkTo(M.LeftEnd) end)
    behaviour:AddClick(panel.transform:Find("Button_Right").gameObject, function() M.WalkTo(M.RightEnd) end)
    panel:SetActive(false)
end

function M.OnArrived(ok)
    if ok == false then
        print("GL_AdventureLevelCtrl: could not load the level")
        M.Leave()
        return
    end
    local root = SceneSchedulerNative.Find(M.LevelName)
    M.level = root:GetComponent(AdventureLevelCtrl)
    local level = M.level
    local camera = SceneSchedulerNative.Find(M.Place.camera)
    if not IsNull(camera) then TouchGestureForLua.SetMainCamera(camera) end
    level:InitLevel()
    -- Name bubbles over the characters do not keep a tap from the characters under them.
    level:AddExcludeOnUIModuleList(M.BubbleRoot)
    level:SetCameraPosLeftLimitObj(find("LimitLeft"))
    level:SetCameraPosRightLimitObj(find("LimitRight"))
    level:SetEventRangeFunc(M.OnEnterRange, M.OnExitRange, M.OnStayRange)
    level:SetTapCallbackFunc(M.OnTap)
    M.PlacePlayer(1)
    level:CreatePet(M.PetModel, 60, M.PetId, level.PlayerMoveObj.transform.position, false)
    for id = 1, 3 do M.LoadNode(id) end
    if M.panel then M.panel:SetActive(true) end
    print("GL_AdventureLevelCtrl: arrived in " .. M.Place.scenes[1])
end

-- The own player stands at place n (made anew the first time), with the camera reset behind it.
function M.PlacePlayer(n)
    local level = M.level
    local born = find("Places/Place_" .. n).transform.position
    M.place = n
    if IsNull(level.PlayerMoveObj) or not M.hasPlayer then
        local me = AppShell.LuaHelper.GetMe()
        level:CreateOwnPlayer(M.PlayerModel, 100, me and me.Id or 0, "", born, 0, false, true)
        level.PlayerMoveObj.tag = "Player"
        M.hasPlayer = true
    else
        level:StopOwnPlayerAutoGoTo()
        level:SetOwnPlayerCustomPosRot(born, FACE_RIGHT, false)
    end
    level:ResetCameraPos(born)
    level:ResetLastOkCameraPos()
    if M.panel then
        M.panel.transform:Find("Text_Place"):GetComponent(UI.Text).text = Texts.Interface(TEXT_PLACE, n)
    end
end

function M.LoadNode(id)
    local node = M.Nodes[id]
    local anchor = find("NodeAnchors/NodeAnchor_" .. id)
    M.level:LoadNode(node.model, node.scale, anchor.transform, id, false, node.agent, M.OnNodeLoaded)
end

-- The node's range goes with it, sized in world units.
function M.OnNodeLoaded(id, model, doll)
    local node = M.Nodes[id]
    local range = find("NodeAnchors/NodeAnchor_" .. id .. "/EventRootNode")
    if range then
        range.transform:SetParent(doll.transform, false)
        node.range_object = range.transform:Find("Range_" .. id).gameObject
    end
    if node.range_object then node.range_object:GetComponent(NodeRange):SetRangeLength(node.range, node.range, node.range) end
    print("GL_AdventureLevelCtrl: node " .. id .. " (" .. node.kind .. ") loaded")
    if node.kind == "npc" then M.Wander(id) end
end

-- The NPC walks to a random point near its anchor, and again after a pause.
function M.Wander(id)
    if not M.level or not M.level:GetNodeObj(id) then return end
    local anchor = find("NodeAnchors/NodeAnchor_" .. id)
    M.level:LetNpcRandomWalk(id, anchor.transform.position, M.WanderRange)
    M.level:DelayCallLuaFunction(M.WanderPause, function() M.Wander(id) end)
end

function M.OnNpcWalkTarget(id, target)
    print("GL_AdventureLevelCtrl: node " .. tostring(id) .. " walks to " .. string.format("%.1f, %.1f", target.x, target.z))
end

EventManager.Add("AdventureNpcRandomWalkTargetPos", M.OnNpcWalkTarget)

local function nodeOf(object)
    for id, node in pairs(M.Nodes) do
        if node.range_object == object then return id, node end
    end
    for id, node in pairs(M.Nodes) do
        if M.level:GetNodeModelObj(id) == object then return id, node end
    end
    return nil
end

function M.OnEnterRange(object)
    local id, node = nodeOf(object)
    if not id then return end
    if node.kind == "npc" then
        M.level:LetNpcFaceToPlayer(id)
        print("GL_AdventureLevelCtrl: the player meets node 1")
    elseif node.kind == "monster" then
        if object == node.range_object and not node.chasing then
            node.chasing = true
            M.level:LetNodeStartMonsterEvent(id)
            local started = M.level:NodeMonsterMoveToPlayer(id, OUT)
            print("GL_AdventureLevelCtrl: the monster comes after the player: " .. tostring(started))
        elseif object ~= node.range_object then
            print("GL_AdventureLevelCtrl: the monster caught the player")
            node.chasing = false
            M.level:LetNodeCanMove(id)
        end
    elseif node.kind == "treasure" then
        M.level:NodeDie(id, true, M.OnTreasureOpened)
    end
end

function M.OnExitRange(object)
end

function M.OnStayRange(object, inFront)
end

-- The open treasure carries the player on to the next place.
function M.OnTreasureOpened(id)
    print("GL_AdventureLevelCtrl: treasure " .. id .. " opened")
    M.Nodes[id].range_object = nil
    M.level:DelayCallLuaFunction(1, function() M.ChangeScene(nil, M.place % 3 + 1) end)
end

function M.OnTap(object)
    print("GL_AdventureLevelCtrl: tapped " .. object.name)
end

function M.WalkTo(x)
    if not M.level then return end
    local at = M.level.PlayerMoveObj.transform.position
    M.level:LetOwnPlayerAutoGoTo(Vector3.New(x, at.y, at.z), function() print("GL_AdventureLevelCtrl: the player stops at " .. string.format("%.1f", M.level.PlayerMoveObj.transform.position.x)) end)
    print("GL_AdventureLevelCtrl: the player walks from " .. string.format("%.1f, %.1f, %.1f", at.x, at.y, at.z) .. " to " .. x)
end

-- To place n behind the cut transition: the world changes while the captured picture is cut away.
function M.ChangeScene(_, n)
    if not M.level or M.switching then return end
    M.switching = true
    print("GL_AdventureLevelCtrl: changing to place " .. tostring(n))
    M.level:DoSwitchScreen(0, 0.2, true, function()
        M.switching = false
        M.PlacePlayer(n)
        print("GL_AdventureLevelCtrl: at place " .. tostring(n))
    end)
end

-- Debug keys of the test driver: the monster comes after the player; the NPC wanders at once.
function M.Test()
    if M.level then print("GL_AdventureLevelCtrl: monster sent: " .. tostring(M.level:NodeMonsterMoveToPlayer(2, OUT))) end
end

function M.Test2()
    M.Wander(1)
end

local DEBUG_NODE = 100

-- A unit shown before the player, as a node of its own.
function M.DebugLoadNode(actorId, modelMove)
    if not M.level then return end
    local model = actorId % 2 == 0 and "Hero_Kobalen" or "Hero_Scout"
    M.Nodes[DEBUG_NODE] = { kind = "debug", model = model, scale = 100, range = 2, agent = true }
    local anchor = find("Places/Place_" .. (M.place or 1))
    M.level:LoadNode(model, 100, anchor.transform, DEBUG_NODE, false, true, function(id, _, doll)
        if modelMove then M.level:LetNpcRandomWalk(id, doll.transform.position, M.WanderRange) end
    end)
end

-- A boss shown large above the ground, the other nodes hidden when it wants a mask.
function M.DebugShowBossShow(actorId, yOffset, needMask)
    M.DebugLoadNode(actorId, false)
    if not M.level then return end
    M.level:SetNodeModelCustomPosRot(DEBUG_NODE, Vector3.New(0, yOffset or 0, 0), FACE_CAMERA, true)
    M.level:SetAllNodeObjShowState(not needMask, DEBUG_NODE)
end

-- Back to the town: the level is emptied and its scenes unloaded, the cut transition released.
function M.Leave()
    if M.level then
        M.level:ResetAll()
        M.level:ReleaseSwitchScreen()
    end
    if M.panel then AppShell.PanelManager.ClosePanelUI(M.panel) end
    M.level, M.panel, M.entered, M.opening, M.hasPlayer, M.switching = nil, nil, false, false, false, false
    for _, node in pairs(M.Nodes) do node.range_object, node.chasing = nil, false end
    if M.registered then
        SceneSchedulerNative.ClearScene()
        M.registered = false
    end
    WorldScenes.GoTo(WorldScenes.Town)
end
