-- The walkable sample scene: a ground with obstacles and trigger areas, and a stand-in body that an agent walks
-- over the scene's baked navigation mesh. A click on the ground sends it there along its path; the arrow keys
-- and WASD move it directly; Escape leaves the scene (and calls WalkScene.OnLeft when it is set). The scene's cast of
-- other characters comes with its template; a portrait of the player's character stands in the lower right corner.
WalkScene = WalkScene or {}

local E = Kobalen.Engine
local ClickName = "Ground"

function WalkScene.Enter()
    if WalkScene.loading or WalkScene.root then return end
    WalkScene.loading = true
    AppShell.ResourceManager.LoadPrefabAsync("Walk_Scene", function(template) WalkScene.OnLoaded(template) end)
end

function WalkScene.OnLoaded(template)
    -- Left while it loaded: the template is let go of unseen.
    if not WalkScene.loading then
        if not IsNull(template) then AppShell.ResourceManager.ReleaseResource("Walk_Scene") end
        return
    end
    WalkScene.loading = false
    if IsNull(template) then
        print("WalkScene: the scene template did not load")
        return
    end
    local root = E.GameObject.Instantiate(template)
    WalkScene.root = root
    local cameraObject = root.transform:Find("CameraRig/Camera").gameObject
    WalkScene.camera = cameraObject:GetComponent(E.Camera)
    WalkScene.agent = root.transform:Find("Walker"):GetComponent(E.AI.NavMeshAgent)
    -- The follow camera takes over behind the walker. The scene's map control stays off: drags walk the body here.
    root:GetComponent(GenericMapSceneCtrl).CameraCtrl:CameraFollowTarget(WalkScene.agent.transform)
    -- The scene's projector casts the walker's shadow (the cast registers its characters as they arrive).
    ShadowProjector.AddShadowCasterList(WalkScene.agent.gameObject, true, true)
    TouchGestureForLua.SetMainCamera(cameraObject)
    TouchGestureForLua.AddClick(ClickName, WalkScene.OnClick)
    AppShell.PanelManager.CreatePanel("UI_Walk_Panel", WalkScene.OnPanel, WalkScene)
    UpdateEvent:Add(WalkScene.Update)
    -- A new scene: the render size is measured again (and a size picked in the last scene applied).
    if DynamicResolution.Inst then DynamicResolution.Inst:SceneChange() end
    WalkScene.OpenPortrait()
    WalkScene.OpenCarousel(root)
    print("WalkScene: entered, the walker stands on the mesh: " .. tostring(WalkScene.agent.isOnNavMesh))
end

-- The ring of characters at the back of the scene: a pan turns it, a tap on the front one picks it. The picked
-- character wears its highlight (its material holder's second material) until another is picked; the ring's
-- highlight helper remembers which one that is.
local CharacterNames = { "Char_0", "Char_1", "Char_2", "Char_3", "Char_4" }

function WalkScene.OpenCarousel(root)
    local carouselObject = root.transform:Find("Carousel")
    local carousel = carouselObject:GetComponent(CarouselScrollView)
    local highlight = carouselObject:GetComponent(HighLightHelper)
    WalkScene.carousel = carousel
    carousel.CenterFunc = function(center, settled, index)
        if settled and not IsNull(center) then print("WalkScene: character " .. center.name .. " in front") end
    end
    carousel.ClickFunc = function(center)
        local last = highlight.highlight_obj
        if not IsNull(last) then last:GetComponent(MaterialHolder):SetRenderMat(0) end
        center:GetComponent(MaterialHolder):SetRenderMat(1)
        highlight.highlight_obj = center
        print("WalkScene: character " .. center.name .. " picked")
    end
    carousel:InitScroll(CharacterNames, 0)
end

-- The scene's panel carries the touch joystick that walks the body, and two buttons: one puts the hologram on the
-- walker's body and takes it off again, one takes the camera under the water (below the fog's surface) and back.
function WalkScene:OnPanel(panel)
    self.panel = panel
    self.joystick = panel.transform:Find("Joystick"):GetComponent(UI_Joystick_Ctrl)
    panel.transform:Find("Button_Hologram"):GetComponent(E.UI.Button).onClick:AddListener(WalkScene.ToggleHologram)
    panel.transform:Find("Button_Dive"):GetComponent(E.UI.Button).onClick:AddListener(WalkScene.ToggleDive)
end

function WalkScene.ToggleHologram()
    local control = AppShell.LuaHelper.GetGameTownShaderControl()
    if IsNull(control) or IsNull(WalkScene.agent) then return end
    local walker = WalkScene.agent.gameObject
    if WalkScene.hologram then control:RemoveHologramMaterial(walker) else control:AddHologramMaterial(walker) end
    WalkScene.hologram = not WalkScene.hologram
    print("WalkScene: hologram " .. (WalkScene.hologram and "on" or "off"))
end

-- The dive: the camera module and its follow camera leave the camera to the dive, which keeps it low behind the
-- walker, under the water surface of the camera's fog (3 units up), for as long as the player dives. Surfacing
-- hands the camera back where the dive left it, and the follow camera glides up from there.
local DiveOffset, DiveLook, DiveSpeed = Vector3.New(0, 1.6, -4.5), Vector3.New(0, 0.9, 0), 3

local function CameraModule()
    return AppShell.LuaHelper.GetGameManager():GetGameModule("CameraModule")
end

function WalkScene.ToggleDive()
    local cameras = CameraModule()
    if IsNull(cameras) then return end
    WalkScene.diving = not WalkScene.diving
    if not WalkScene.diving and not IsNull(WalkScene.camera) then
        local t = WalkScene.camera.transform
        cameras.Pos = t.position
        cameras.Rot = t.rotation
    end
    cameras.Enable = not WalkScene.diving
    print("WalkScene: " .. (WalkScene.diving and "under water" or "above water"))
end

-- While diving the camera glides to its place behind the walker and looks at it.
local function DiveStep(deltaTime)
    local t = WalkScene.camera.transform
    local at = WalkScene.agent.transform.position
    local from = t.position
    t.position = from + (at + DiveOffset - from) * math.min(1, DiveSpeed * deltaTime)
    t:LookAt(at + DiveLook)
end

-- The joystick's step: its direction on the ground at its power (0 to 100) of the walker's speed.
local function JoystickStep(agent, deltaTime)
    local joystick = WalkScene.joystick
    if IsNull(joystick) then return nil end
    local d = joystick.Direction
    if d.x == 0 and d.z == 0 then return nil end
    return Vector3.New(d.x, 0, d.z) * (agent.speed * deltaTime * joystick.Power / 100)
end

-- The point of the ground (its top at height 0) under a screen point.
local function GroundPoint(camera, x, y)
    local near = camera:ScreenToWorldPoint(Vector3.New(x, y, camera.nearClipPlane))
    local far = camera:ScreenToWorldPoint(Vector3.New(x, y, camera.farClipPlane))
    if near.y == far.y then return nil end
    local t = near.y / (near.y - far.y)
    return Vector3.New(near.x + (far.x - near.x) * t, 0, near.z + (far.z - near.z) * t)
end

function WalkScene.OnClick(go)
    -- Walls are no place to walk to; the walker itself neither.
    if go.tag == "Block" or go.tag == "Block_01" or go.name == "Walker" then return end
    local mouse = E.Input.mousePosition
    local target = GroundPoint(WalkScene.camera, mouse.x, mouse.y)
    if target and WalkScene.agent:SetDestination(target) then
        print(string.format("WalkScene: walking to (%.1f, %.1f)", target.x, target.z))
    end
end

function WalkScene.Update(deltaTime)
    local agent = WalkScene.agent
    if IsNull(agent) then return end
    if E.Input.GetKeyDown(E.KeyCode.Escape) then
        WalkScene.Leave()
        return
    end
    if WalkScene.diving and not IsNull(WalkScene.camera) then DiveStep(deltaTime) end
    local stick = JoystickStep(agent, deltaTime)
    if stick then
        if agent.hasPath then agent:ResetPath() end
        agent:Move(stick)
        return
    end
    local h, v = E.Input.GetAxis("Horizontal"), E.Input.GetAxis("Vertical")
    if h == 0 and v == 0 then return end
    if agent.hasPath then agent:ResetPath() end
    local step = Vector3.New(h, 0, v)
    agent:Move(step * (agent.speed * deltaTime / math.max(1, math.sqrt(h * h + v * v))))
end

function WalkScene.OpenPortrait()
    local canvas = E.GameObject.Find("UICanvas")
    if IsNull(canvas) then return end
    WalkScene.portrait = PlayerModels.Portrait(canvas.transform, 240, 240, Vector2.New(1, 0), Vector2.New(-20, 20))
end

-- Leaves the scene, with everything it put on the screen; then WalkScene.OnLeft, unless `quietly` (the game
-- clears the screen for something else).
function WalkScene.Leave(quietly)
    if not WalkScene.root and not WalkScene.loading then return end
    WalkScene.loading = false
    TouchGestureForLua.RemoveClick(ClickName)
    PlayerModels.Close(WalkScene.portrait)
    WalkScene.portrait = nil
    UpdateEvent:Remove(WalkScene.Update)
    ShadowProjector.RemoveAllShadowCasterList()
    if WalkScene.diving then WalkScene.ToggleDive() end
    if not IsNull(WalkScene.root) then E.GameObject.Destroy(WalkScene.root) end
    if not IsNull(WalkScene.panel) then AppShell.PanelManager.ClosePanelUI(WalkScene.panel) end
    WalkScene.panel, WalkScene.joystick = nil, nil
    WalkScene.hologram = false
    if WalkScene.root then AppShell.ResourceManager.ReleaseResource("Walk_Scene") end
    WalkScene.root, WalkScene.agent, WalkScene.camera, WalkScene.carousel = nil, nil, nil, nil
    print("WalkScene: left")
    if WalkScene.OnLeft and not quietly then WalkScene.OnLeft() end
end
