-- The adventure world map and, reached from it, the conquest isle: two places that the scene scheduler goes between,
-- each with its panel. On the map the camera rides the curve over the islands (drags move it along); a tap on an
-- island flies the camera to that island's share of the curve. "Challenge" switches the map into its challenge view:
-- the bosses stand on their islands, the camera flies to one, a tap on a boss flies to that one, and "Back" returns
-- the camera to the curve. "Isle" goes to the conquest isle (Game/ConquestIsle), whose "Back" comes to the map again.
AdventureMap = AdventureMap or {}

local E = Kobalen.Engine

AdventureMap.Map = { alias = 3, scenes = { "Scenes_AdventureMap" }, panel = "UI_AdventureMap_Panel" }
AdventureMap.Isle = { alias = 4, scenes = { "Scenes_ConquestIsle" }, panel = "UI_Isle_Panel" }
-- The share of the loading progress given to the place's own preparation (its panel).
local CheckWeight = 0.2
-- The bosses of the challenge view, by the number of their anchors.
local BossCount = 2
-- The interface text naming a boss, "{0}" its number.
local TEXT_BOSS = 3806


function AdventureMap.Init()
    if AdventureMap.registered then return end
    AdventureMap.registered = true
    WorldScenes.Register(AdventureMap.Map)
    WorldScenes.Register(AdventureMap.Isle)
    SceneSchedulerNative.SetNeedLoading(true, true)
    SceneSchedulerNative.SetFadeDuration(0.4)
end

function AdventureMap.Enter()
    AdventureMap.GoTo(AdventureMap.Map)
end

local function onClick(panel, path, func)
    local button = panel.transform:Find(path).gameObject
    panel:GetComponent(AppShell.LuaBehaviour):AddClick(button, func, AdventureMap)
end

-- The place's panel is made while its scenes load; the go-to ends once it exists.
local function openPanel(place, onOpened)
    AppShell.PanelManager.CreatePanel(place.panel, function(_, panel)
        panel:SetActive(false)
        AdventureMap.panel = panel
        if place == AdventureMap.Map then
            onClick(panel, "Button_Back", AdventureMap.OnBack)
            onClick(panel, "Button_Challenge", AdventureMap.OnChallenge)
            onClick(panel, "Button_Isle", AdventureMap.OnIsle)
        else
            ConquestIsle.OnPanel(panel)
        end
        onOpened()
    end, AdventureMap)
end

local function closePanel()
    if AdventureMap.panel then AppShell.PanelManager.ClosePanelUI(AdventureMap.panel) end
    AdventureMap.panel = nil
end

function AdventureMap.GoTo(place)
    AdventureMap.Init()
    if SceneSchedulerNative.IsBusy() then return end
    if AdventureMap.current == AdventureMap.Isle then ConquestIsle.Leave() end
    closePanel()
    AdventureMap.current = nil
    local ready, waiting = false, false
    SceneSchedulerNative.Goto(place.alias,
        function() end,
        function(ok) AdventureMap.OnArrived(place, ok) end,
        function()
            if not ready and not waiting then
                waiting = true
                openPanel(place, function() ready = true end)
            end
            return ready
        end,
        CheckWeight)
end

function AdventureMap.OnArrived(place, ok)
    if ok == false then
        print("AdventureMap: could not go to " .. place.scenes[1])
        return
    end
    AdventureMap.current = place
    if AdventureMap.panel then AdventureMap.panel:SetActive(true) end
    if place == AdventureMap.Map then AdventureMap.SetUp() else ConquestIsle.Enter(AdventureMap.panel) end
    print("AdventureMap: arrived in " .. place.scenes[1])
end

local function find(path, type)
    local go = SceneSchedulerNative.Find(path)
    if IsNull(go) then return nil end
    return go:GetComponent(type)
end

-- The map's controls as the loaded scene holds them.
function AdventureMap.SetUp()
    local self = AdventureMap
    self.map = find("FileIsland", AdventureMapCtrl)
    self.map:InitCallback(AdventureMap.OnMapTap, AdventureMap)
    local scene = find("MapScene", GenericMapSceneCtrl)
    scene:SetRayActions(function(go) print("AdventureMap: ray on " .. go.name) end, function(x, z) end)
    self.view = find("ChallengeView", AdvChallengeCtrl)
    self.challenge, self.boss = false, 0
    self.ShowText("")
end

function AdventureMap.ShowText(line)
    if not AdventureMap.panel then return end
    AdventureMap.panel.transform:Find("Text_Area"):GetComponent(E.UI.Text).text = line
end

-- A tap on an island: the camera heads for the island's share of the curve.
function AdventureMap:OnMapTap(name)
    local area = find(name, DungeonMapPect)
    if not area or area.AreaPect < 0 then return end
    self.map.CurvePect = area.AreaPect
    self.ShowText(name)
    print(string.format("AdventureMap: area %s at %.2f", name, area.AreaPect))
end

function AdventureMap:OnChallengeTap(name)
    local n = tonumber(string.match(name, "^Challenge_(%d+)$"))
    if not n then return end
    print("AdventureMap: challenge " .. n .. " tapped")
    self.FocusBoss(n)
end

function AdventureMap.FocusBoss(n)
    AdventureMap.boss = n
    AdventureMap.view:Focus(n, false)
    AdventureMap.ShowText(Texts.Interface(TEXT_BOSS, n))
end

-- The first press shows the bosses and flies to the first; the next ones go on to the next boss.
function AdventureMap:OnChallenge()
    if not self.view then return end
    if not self.challenge then
        self.challenge = true
        self.view.LuaSelf = AdventureMap
        self.view.TapAction = AdventureMap.OnChallengeTap
        self.view.EnableCtrl = true
        print("AdventureMap: challenge view on")
    end
    self.FocusBoss(self.boss % BossCount + 1)
end

function AdventureMap:OnBack()
    if self.challenge then
        self.challenge, self.boss = false, 0
        self.view:Reset()
        self.ShowText("")
        print("AdventureMap: challenge view off")
        return
    end
    AdventureMap.Leave()
end

function AdventureMap:OnIsle()
    AdventureMap.GoTo(AdventureMap.Isle)
end

-- Back to the town: the places' scenes are unloaded.
function AdventureMap.Leave()
    if AdventureMap.current == AdventureMap.Isle then ConquestIsle.Leave() end
    closePanel()
    AdventureMap.current, AdventureMap.map, AdventureMap.view = nil, nil, nil
    if AdventureMap.registered then
        SceneSchedulerNative.ClearScene()
        AdventureMap.registered = false
    end
    WorldScenes.GoTo(WorldScenes.Town)
end
