-- The own player's home: the player stands in the room, and a tap on a piece of furniture reports the nearest object
-- it hits (a tap through the table onto the chair behind it reports the table). The home is reached through the
-- town's door (the town's go-home calls HomeScene.Enter) and left through the place panel's button, back into the town
-- through the door.
HomeScene = HomeScene or {}

local OwnModel = "Hero_Kobalen"

function HomeScene.Enter()
    WorldScenes.GoTo(WorldScenes.Home)
end

function HomeScene.Arrived()
    local ctrl = GameHomeSceneControl.GetInst()
    if IsNull(ctrl) then
        print("HomeScene: the home has no scene control")
        return
    end
    HomeScene.ctrl = ctrl
    local me = AppShell.LuaHelper.GetMe()
    ctrl:CreateHomePlayer(OwnModel, 100, math.tointeger(me.Id % 2147483647) or 0, me.NickName or "", Vector3.New(0, 0, 0))
    ctrl.GetClickObjFun = HomeScene.OnTapped
    if GameHomeSceneControl.isFirstEnterHome then
        GameHomeSceneControl.isFirstEnterHome = false
        print("HomeScene: first visit")
    end
    print("HomeScene: entered")
end

function HomeScene.OnTapped(name)
    print("HomeScene: tapped " .. tostring(name))
end

function HomeScene.Left()
    if not IsNull(HomeScene.ctrl) then HomeScene.ctrl:ReleaseObj() end
    HomeScene.ctrl = nil
end

WorldScenes.Home.Arrived = HomeScene.Arrived
WorldScenes.Home.Left = HomeScene.Left
