-- The conquest isle, reached from the adventure map (Game/AdventureMap goes there and back). Two players stand on
-- the isle; "Walk" sends both along their paths, the camera following the first while drags move its view over the
-- isle within its bound; the other one walks out of view and gets a pointer at the screen's edge until it is in view. "Find"
-- has the camera follow the other player. A tap on a house says its name over the followed player.
ConquestIsle = ConquestIsle or {}

local E = Kobalen.Engine

-- The isle lies 600 units along x; its outline, as (x, z) pairs.
local Centre = 600
local Outline = { Centre - 38, 28, Centre + 38, 28, Centre + 38, -28, Centre - 38, -28 }
ConquestIsle.Players = {
    { id = "1001", model = "Hero_Kobalen", name = "Aki",
      path = { Centre + 4, 0, -3, Centre + 4, 0, 5, Centre - 3, 0, 9 } },
    { id = "1002", model = "Hero_Scout", name = "Bren",
      path = { Centre + 36, 0, -10, Centre + 36, 0, -24, Centre + 20, 0, -26 } },
}

local function onClick(panel, path, func)
    local button = panel.transform:Find(path).gameObject
    panel:GetComponent(AppShell.LuaBehaviour):AddClick(button, func, ConquestIsle)
end

function ConquestIsle.OnPanel(panel)
    onClick(panel, "Button_Back", ConquestIsle.OnBack)
    onClick(panel, "Button_Walk", ConquestIsle.OnWalk)
    onClick(panel, "Button_Find", ConquestIsle.OnFind)
end

local function showText(line)
    local panel = ConquestIsle.panel
    if panel then panel.transform:Find("Text_Info"):GetComponent(E.UI.Text).text = line end
end

function ConquestIsle.Enter(panel)
    local self = ConquestIsle
    self.panel = panel
    self.ui = panel:GetComponent(UIIsleCtrl)
    self.isle = IsleOfConquestSceneControl.Instance
    self.actors, self.followed = {}, 1
    IsleOfConquestSceneControl.Lua_InitSceneBound(Outline)
    IsleOfConquestSceneControl.Lua_RegisterGestureEventHandlers(ConquestIsle.OnTap, nil, nil)
    for i, player in ipairs(self.Players) do
        self.isle:CreatePlayer(player.id, player.model, 1, function(actor) ConquestIsle.OnPlayer(i, actor) end)
    end
    self.isle.UpdateFun = ConquestIsle.Update
end

-- A player's model has arrived; the camera follows the first.
function ConquestIsle.OnPlayer(i, actor)
    local self = ConquestIsle
    self.actors[i] = actor.transform
    if i == 1 then IsleOfConquestSceneControl.Lua_CameraFollowTarget(actor.transform) end
    print("ConquestIsle: " .. self.Players[i].name .. " is on the isle")
end

function ConquestIsle:OnWalk()
    local walking = #self.Players
    for _, player in ipairs(self.Players) do
        local name = player.name
        self.isle:MovePlayer(player.id, player.path, function()
            print("ConquestIsle: " .. name .. " arrived")
            walking = walking - 1
            if walking == 0 then showText("到达 Arrived") end
        end)
    end
    showText("行走 Walking")
end

function ConquestIsle:OnFind()
    local target = self.actors[self.followed % #self.Players + 1]
    if not target then return end
    self.followed = self.followed % #self.Players + 1
    IsleOfConquestSceneControl.Lua_CameraFollowTarget(target)
    showText(self.Players[self.followed].name)
end

function ConquestIsle.OnTap(go)
    local self = ConquestIsle
    if IsNull(go) or not self.isle or not string.find(go.name, "^House_") then return end
    self.isle:ShowPlayerQuickChat(self.Players[self.followed].id, go.name, 2)
    print("ConquestIsle: tapped " .. go.name)
end

-- Each frame: every player out of view but the followed one gets its pointer at the screen's edge.
function ConquestIsle.Update()
    local self = ConquestIsle
    if not self.isle or not self.ui then return end
    self.pointers = self.pointers or {}
    for i, target in pairs(self.actors) do
        local pointer = self.pointers[i]
        local off = i ~= self.followed and not IsNull(target) and not self.isle:IsInFrustum(target)
        if off then
            if not pointer then
                pointer = self.ui:GetPointer()
                self.pointers[i] = pointer
                if pointer then pointer.name = "Pointer_" .. self.Players[i].name end
                if pointer and not self.pointed then
                    self.pointed = true
                    print("ConquestIsle: pointing at " .. self.Players[i].name)
                end
            end
            if pointer then self.isle:SetPointerRot(target, pointer.transform) end
        elseif pointer then
            self.ui:ReleasePointer(pointer)
            self.pointers[i] = nil
        end
    end
end

function ConquestIsle:OnBack()
    AdventureMap.GoTo(AdventureMap.Map)
end

-- The isle is left (for the map, or the town): its handlers and players go.
function ConquestIsle.Leave()
    local self = ConquestIsle
    IsleOfConquestSceneControl.Lua_ClearGestureEventHandlers()
    if self.isle and not IsNull(self.isle) then
        self.isle.UpdateFun = nil
        self.isle:Clear()
    end
    self.isle, self.ui, self.panel, self.pointers, self.actors, self.pointed = nil, nil, nil, nil, nil, nil
end
