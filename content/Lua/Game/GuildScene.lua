-- The guild hall: the own player (walked by the joystick) among the guild's members, who wander between the hall's
-- spots with their names over their heads and now and then say something. A tap reports the farthest object along
-- its ray (what stands behind a member: the floor, the notice board), which the own player names in a word bubble.
GuildScene = GuildScene or {}

local OwnModel = "Hero_Kobalen"
local HeadHeight = 230
local SpotCount = 5
local WordSeconds = 4
-- The words of the members, from the interface text table; the last greets the own player by name.
local Words = { 2310, 2311, 2312 }
local Greeting = 2313
-- The members of the sample guild: player id, name, model and where each first stands in the hall.
GuildScene.Members = {
    { id = 101, name = "Aki", model = "Hero_Scout", at = { -3, 0, 299 } },
    { id = 102, name = "Bren", model = "Hero_Kobalen", at = { 3, 0, 299 } },
    { id = 103, name = "Cato", model = "Hero_Scout", at = { -2, 0, 303 } },
    { id = 104, name = "Dara", model = "Hero_Kobalen", at = { 2, 0, 303.5 } },
    { id = 105, name = "Eno", model = "Hero_Scout", at = { 5, 0, 302 } },
}

-- An interface text, its "{0}" replaced by the name when one is given.
local interfaceText = Texts.Interface

-- The own player's id in the hall: the role's id, kept within the hall's id range.
local function ownId()
    return math.tointeger(AppShell.LuaHelper.GetMe().Id % 2147483647) or 0
end

function GuildScene.Enter()
    WorldScenes.GoTo(WorldScenes.Guild)
end

function GuildScene.Arrived()
    local ctrl = GameGuildSceneControl.GetInst()
    if IsNull(ctrl) then
        print("GuildScene: the hall has no scene control")
        return
    end
    GuildScene.ctrl = ctrl
    for i = 1, SpotCount do
        local spot = SceneSchedulerNative.Find("/Guild/Spots/Spot_" .. i)
        if not IsNull(spot) then ctrl:SetSceneObjPos(i, spot.transform) end
    end
    ctrl.GetClickObjFun = GuildScene.OnTapped
    local me = AppShell.LuaHelper.GetMe()
    GuildScene.ownId = ownId()
    ctrl:CreateOtherPlayer(OwnModel, 100, GuildScene.ownId, me.NickName or "", Vector3.New(0, 0, 297.5), false, HeadHeight, true)
    for _, member in ipairs(GuildScene.Members) do
        ctrl:CreateOtherPlayer(member.model, 100, member.id, member.name, Vector3.New(member.at[1], member.at[2], member.at[3]), true,
            HeadHeight, false)
    end
    -- The first member greets the own player; afterwards one member says something every few seconds.
    ctrl:SetOnePlayerHeadWord(GuildScene.Members[1].id, interfaceText(Greeting, me.NickName or ""), WordSeconds, true)
    ctrl:SetCDTimeCallbackWithDelay(WordSeconds, WordSeconds + 2, GuildScene.Chatter)
    print("GuildScene: entered with " .. #GuildScene.Members .. " members")
end

function GuildScene.Chatter()
    local ctrl = GuildScene.ctrl
    if IsNull(ctrl) then return end
    local member = GuildScene.Members[math.random(#GuildScene.Members)]
    ctrl:SetOnePlayerHeadWord(member.id, interfaceText(Words[math.random(#Words)]), WordSeconds, true)
end

function GuildScene.OnTapped(name)
    print("GuildScene: tapped " .. tostring(name))
    if not IsNull(GuildScene.ctrl) then GuildScene.ctrl:SetOnePlayerHeadWord(GuildScene.ownId, tostring(name), 2, true) end
end

-- The hall's scenes go: the members with them (the control releases them when it goes).
function GuildScene.Left()
    GuildScene.ctrl = nil
end

WorldScenes.Guild.Arrived = GuildScene.Arrived
WorldScenes.Guild.Left = GuildScene.Left
