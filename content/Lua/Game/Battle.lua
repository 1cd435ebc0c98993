-- The sample battle: a stage of two forces of four creatures in a 2 x 2 formation, the battle camera on the local
-- side's default point, and a battle UI: a hand of cards (drag one onto the enemy to cast it), a skill button, a
-- barrage button, a pause button, a count-down and a way back. A cast plays the skill timeline through the battle
-- stage; when the skill ends, the target shows its damage. The barrage plays the skill's loop variant, which darkens
-- the scene and strikes again and again until the same button (now reading "Stop") lets it finish.
-- The battle stands in the battle place's scenes (see WorldScenes.Battle): the stage, its formation and light in the
-- main scene, the camera rig and the floating texts in the companion scene, which a skill that hides the main scene
-- leaves on show. Battle.Load() loads the skills and creatures (true once they are in), Battle.Enter() stages the
-- battle in the loaded scenes, and the way back calls Battle.OnLeft once the battle is cleared away; with
-- Battle.LeaveMasked set, the battle's last picture first freezes over the screen (MaskSwitch).
-- The struck creature flashes white: the built-in hit-flash material lies over its body while its damage shows.
Battle = Battle or {}

local E = Kobalen.Engine
local Models = { "Hero_Kobalen", "Hero_Scout" }
local PlayerSide, EnemySide = 1, 2
local SkillDamage = 250
-- The barrage button's texts in the interface language table.
local TEXT_BARRAGE, TEXT_STOP = 2003, 2004
-- The built-in material of the hit flash.
local HitFlashMaterial = "MatHitFlash"

-- The skill the cards and the skill button cast.
Battle.SkillName = Battle.SkillName or "Skill_Attack"
-- The loop variant the barrage button casts.
Battle.LoopSkillName = Battle.LoopSkillName or "Skill_Attack_Loop"

local function templateNames()
    return { Battle.SkillName, Battle.LoopSkillName, Models[1], Models[2] }
end

-- Loads the templates the battle needs; true once all are in (the skills' bundles are loaded before the stage
-- stands, so that their pools find the templates at once).
function Battle.Load()
    if Battle.templates and Battle.pending == 0 then return true end
    if Battle.loading then return false end
    Battle.loading = true
    Battle.templates = {}
    local names = templateNames()
    Battle.pending = #names
    for _, name in ipairs(names) do
        AppShell.ResourceManager.LoadPrefabAsync(name, function(template) Battle.OnLoaded(name, template) end)
    end
    return false
end

function Battle.OnLoaded(name, template)
    if not Battle.loading then
        if not IsNull(template) then AppShell.ResourceManager.ReleaseResource(name) end
        return
    end
    Battle.templates[name] = template
    Battle.pending = Battle.pending - 1
    if Battle.pending > 0 then return end
    Battle.loading = false
    for _, loaded in ipairs(templateNames()) do
        if IsNull(Battle.templates[loaded]) then print("Battle: the template " .. loaded .. " did not load") end
    end
end

-- Stages the battle in the battle place's scenes, once its templates are in.
function Battle.Enter()
    if Battle.root then return end
    local stage = SceneSchedulerNative.Find("Battle_Stage")
    if IsNull(stage) then
        print("Battle: no battle stage in the loaded scenes")
        return Battle.Leave()
    end
    for _, name in ipairs(templateNames()) do
        if not Battle.templates or IsNull(Battle.templates[name]) then
            print("Battle: the template " .. name .. " is not loaded")
            return Battle.Leave()
        end
    end
    Battle.hitFlash = MaterialTool.LoadFromResource(HitFlashMaterial)
    if IsNull(Battle.hitFlash) then print("Battle: no hit-flash material " .. HitFlashMaterial) end
    Battle.Build(stage)
end

-- Lays out the stage: the battle camera rig (the stage finds it by its name) is bound, every slot of both forces is
-- stored in the formation, and a creature stands on each slot.
function Battle.Build(root)
    Battle.root = root
    BattleStageEngine.GetBattleCameraRoot()
    BattleStageFormation.SetFormationSize(2, 2, 8)
    BattleStageFormation.SetPlayerForce(PlayerSide)
    BattleStageFormation.SetSceneCenter(root.transform.position)
    BattleStageEngine.PlayerForce = PlayerSide
    Battle.actors = { {}, {} }
    Battle.anchors = { {}, {} }
    for force = 1, 2 do
        local slots = root.transform:Find("Formation/Force" .. force)
        for slot = 1, 4 do
            local p = slots:Find("Slot" .. slot).position
            BattleStageFormation.SetFormationPos(force, slot, p.x, p.y, p.z)
            Battle.actors[force][slot] = Battle.PlaceCreature(force, slot, p)
        end
    end
    Battle.texts = SceneSchedulerNative.Find("BattleTexts"):GetComponent(TextHPValueCtrl)
    Battle.texts:SetPoolItemData()
    BattleStageEngine.CameraLookAtPos(2, true)
    AppShell.PanelManager.CreatePanel("UI_Battle_Panel", Battle.OnPanel, Battle)
    print("Battle: the stage stands, " .. Battle.CountCreatures() .. " creatures on it")
end

-- A creature of the side on its slot, facing the other side, with an anchor for its floating texts above it.
function Battle.PlaceCreature(force, slot, p)
    local model = Models[(slot + force) % 2 + 1]
    local creature = E.GameObject.Instantiate(Battle.templates[model])
    creature.name = string.format("Kobalen_%d_%d", force, slot)
    creature.transform:SetParent(BattleStageEngine.GetActorRoot().transform, false)
    creature.transform.position = p
    creature.transform.eulerAngles = Vector3.New(0, force == PlayerSide and 0 or 180, 0)
    local actor = creature:AddComponent(StageActorCtrl)
    actor:Initialize(slot, force)
    local anchor = E.GameObject.New(creature.name .. "_Text")
    anchor.transform:SetParent(BattleStageEngine.GetActorRoot().transform, false)
    anchor.transform.position = Vector3.New(p.x, p.y + 2.4, p.z)
    Battle.anchors[force][slot] = anchor
    return actor
end

function Battle.CountCreatures()
    local count = 0
    for force = 1, 2 do
        for _, actor in pairs(Battle.actors[force]) do
            if not IsNull(actor) then count = count + 1 end
        end
    end
    return count
end

-- Shows or hides the creatures of a side (the slots listed, or all of them); the hide command calls it.
function Battle.ShowKobalen(force, visible, ids)
    local side = Battle.actors and Battle.actors[force]
    if not side then return end
    if ids == nil then
        for _, actor in pairs(side) do
            if not IsNull(actor) then actor:Show(visible) end
        end
        return
    end
    local count = type(ids) == "table" and #ids or ids.Length
    for i = 1, count do
        local slot = type(ids) == "table" and ids[i] or ids[i - 1]
        local actor = side[slot]
        if not IsNull(actor) then actor:Show(visible) end
    end
end

local function onClick(panel, path, func)
    local button = panel.transform:Find(path).gameObject
    panel:GetComponent(AppShell.LuaBehaviour):AddClick(button, func, Battle)
end

function Battle:OnPanel(panel)
    if not self.root then
        AppShell.PanelManager.ClosePanelUI(panel)
        return
    end
    self.panel = panel
    onClick(panel, "Button_Pause", Battle.OnPause)
    onClick(panel, "Button_Leave", Battle.OnLeave)
    onClick(panel, "Button_Barrage", Battle.OnBarrage)
    self.barrageText = panel.transform:Find("Button_Barrage/Text"):GetComponent(E.UI.Text)
    for i = 1, 3 do
        local card = panel.transform:Find("Hand/Viewport/Content/Card_" .. i):GetComponent(DragHandCard)
        card.DragParam = i
        card.DropParam = i
        card:SetParent(panel.transform)
        card.DragBeginFun = function(drag, drop, icon) print("Battle: card " .. tostring(drag) .. " picked up") end
        card.DragEndFun = function(drag, drop) print("Battle: card " .. tostring(drag) .. " let go") end
    end
    local drop = panel.transform:Find("Enemy_Drop")
    self.drop = drop
    local target = drop:GetComponent(DropHandCard)
    target.GetDropFun = function(drag, drop) Battle.Cast(drop, 1, "card " .. tostring(drag)) end
    local skill = panel.transform:Find("Button_Skill"):GetComponent(ClickHandCard)
    skill.OnPointerClickParam1 = 1
    skill.OnPointerClickParam2 = 2
    skill.OnPointerClickFun = function(owner, target) Battle.Cast(owner, target, "the skill button") end
    self.countDown = panel.transform:Find("Text_CountDown"):GetComponent(BattleCountDown)
    self.countDown:SetStartTime(60)
    self.state = panel.transform:Find("Text_State"):GetComponent(E.UI.Text)
    self:PlaceDrop()
    local camera = E.Camera.main
    self.pose = { position = camera.transform.position, fov = camera.fieldOfView }
    print(string.format("Battle: the camera stands at (%.2f, %.2f, %.2f) with a field of view of %.1f",
        self.pose.position.x, self.pose.position.y, self.pose.position.z, self.pose.fov))
    UpdateEvent:Add(Battle.Update)
    self:SetState("ready")
end

-- The floating texts on show: the pooled items under the text controller that are switched on.
function Battle.TextsShown()
    if IsNull(Battle.texts) then return 0 end
    local holder = Battle.texts.transform
    local shown = 0
    for i = 0, holder.childCount - 1 do
        local child = holder:GetChild(i)
        if child.name ~= "Items" and child.gameObject.activeSelf then shown = shown + 1 end
    end
    return shown
end

function Battle:SetState(state)
    if self.stateText == state then return end
    self.stateText = state
    if not IsNull(self.state) then self.state.text = state end
end

-- Follows the cast: half-way through the skill, and, once the skill has ended and its damage text has gone, the
-- camera back at its pose.
function Battle.Update()
    local self = Battle
    if self.timeline and not IsNull(self.timeline) and self.casting then
        local timeline = self.timeline
        local frame = timeline:GetCurrentFrame()
        if timeline.IsLoop then
            -- The loop variant strikes over its loop range until the barrage button stops it, then plays out.
            if timeline:IsStopLoop() then
                self:SetState("ending")
            elseif frame >= timeline.LoopStart then
                self:SetState("looping")
            end
        elseif frame * 2 >= timeline.Length then
            self:SetState("mid-flight")
        end
    elseif self.stateText == "hit" then
        if Battle.TextsShown() > 0 then return end
        Battle.EndHitFlash()
        local camera = E.Camera.main
        if IsNull(camera) then return end
        local d = camera.transform.position - self.pose.position
        if math.sqrt(d.x * d.x + d.y * d.y + d.z * d.z) < 0.01 and math.abs(camera.fieldOfView - self.pose.fov) < 0.01 then
            print(string.format("Battle: the camera is back at (%.2f, %.2f, %.2f) with a field of view of %.1f",
                camera.transform.position.x, camera.transform.position.y, camera.transform.position.z, camera.fieldOfView))
            self:SetState("settled")
        end
    end
end

-- The drop place lies over the enemy's front creature, wherever the camera shows it.
function Battle:PlaceDrop()
    local enemy = self.actors[EnemySide][1]
    if IsNull(enemy) or IsNull(self.drop) then return end
    local camera = E.Camera.main
    local at = enemy.transform.position
    local screen = camera:WorldToScreenPoint(Vector3.New(at.x, at.y + 1.1, at.z))
    local parent = self.drop.parent
    local ok, point = E.RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, Vector2.New(screen.x, screen.y), nil, nil)
    if ok then self.drop.anchoredPosition = point end
end

-- The barrage: the first own creature casts the loop variant on the enemy's front creature; pressed again while it
-- loops, the skill leaves its loop and plays out.
function Battle.OnBarrage()
    if Battle.paused then return end
    local timeline = Battle.timeline
    if Battle.casting and not IsNull(timeline) and timeline.IsLoop then
        if timeline:IsStopLoop() then return end
        timeline:StopLoop()
        Battle:SetBarrageText(TEXT_BARRAGE)
        print("Battle: the barrage button stops the loop of " .. Battle.LoopSkillName)
        return
    end
    if Battle.Cast(1, 1, "the barrage button", Battle.LoopSkillName) then Battle:SetBarrageText(TEXT_STOP) end
end

function Battle:SetBarrageText(id)
    if not IsNull(self.barrageText) then self.barrageText.text = LanguageService.Instance:GetFromFile(TextType.INTERFACE, id) end
end

-- The creature of the own side in slot `owner` casts the skill (by default the plain one) on the enemy in slot
-- `target`; true when the skill started.
function Battle.Cast(owner, target, source, name)
    if Battle.paused or Battle.casting then return false end
    name = name or Battle.SkillName
    local caster = Battle.actors[PlayerSide][owner]
    local victim = Battle.actors[EnemySide][target]
    if IsNull(caster) or IsNull(victim) then return false end
    local timeline = BattleStageEngine.PlayTimeLine(name, caster.gameObject, victim.gameObject,
        PlayTimeLineMode.DEFAULT_MODE, false, CameraAnimMode.PLAY)
    if IsNull(timeline) then return false end
    Battle.casting = true
    Battle.timeline = timeline
    Battle:SetState("casting")
    print("Battle: " .. source .. " casts " .. name .. " from slot " .. owner .. " on slot " .. target)
    timeline.CompleteCallFunc = function()
        Battle.casting = false
        Battle.timeline = nil
        if IsNull(Battle.texts) then return end
        Battle.texts:DisplayTextDamage(-SkillDamage, Battle.anchors[EnemySide][target])
        Battle.StartHitFlash(victim)
        BattleStageEngine.CameraLookAtPos(2, false)
        print("Battle: the skill hit slot " .. target .. " for " .. SkillDamage)
        Battle:SetState("hit")
    end
    return true
end

-- The hit flash over a struck creature's skinned body, until its damage text has gone.
function Battle.StartHitFlash(victim)
    Battle.EndHitFlash()
    if IsNull(victim) or IsNull(Battle.hitFlash) then return end
    Battle.flashed = victim.gameObject
    MaterialTool.AddMaterial(Battle.flashed, Battle.hitFlash)
    print("Battle: " .. Battle.flashed.name .. " flashes")
end

function Battle.EndHitFlash()
    if not IsNull(Battle.flashed) then MaterialTool.RemoveMaterial(Battle.flashed, Battle.hitFlash) end
    Battle.flashed = nil
end

function Battle.OnPause()
    Battle.paused = not Battle.paused
    BattleStageEngine.Pause(Battle.paused)
    if Battle.paused then
        Battle.resumeState = Battle.stateText
        Battle:SetState("paused")
    else
        Battle:SetState(Battle.resumeState or "ready")
    end
    print("Battle: " .. (Battle.paused and "paused" or "resumed"))
end

-- The way back: with Battle.LeaveMasked, the battle's last picture freezes over the screen before it goes.
function Battle.OnLeave()
    if Battle.leaving then return end
    if not Battle.LeaveMasked then return Battle.Leave() end
    Battle.leaving = true
    if not MaskSwitch.Cover(function() Battle.Leave() end) then Battle.Leave() end
end

function Battle.Leave(quietly)
    if not Battle.root and not Battle.loading and not Battle.templates then return end
    Battle.loading = false
    if Battle.paused then Battle.OnPause() end
    UpdateEvent:Remove(Battle.Update)
    BattleStageEngine.Release()
    if not IsNull(Battle.panel) then AppShell.PanelManager.ClosePanelUI(Battle.panel) end
    if Battle.actors then
        for force = 1, 2 do
            for slot = 1, 4 do
                if not IsNull(Battle.actors[force][slot]) then E.GameObject.Destroy(Battle.actors[force][slot].gameObject) end
                if not IsNull(Battle.anchors[force][slot]) then E.GameObject.Destroy(Battle.anchors[force][slot]) end
            end
        end
    end
    -- The stage, the camera rig and the texts belong to the battle place's scenes and stay with them.
    if not IsNull(Battle.texts) then Battle.texts:OnDestroy() end
    for name, template in pairs(Battle.templates or {}) do
        if not IsNull(template) then AppShell.ResourceManager.ReleaseResource(name) end
    end
    Battle.root, Battle.panel, Battle.drop, Battle.texts, Battle.countDown = nil, nil, nil, nil, nil
    Battle.barrageText, Battle.leaving, Battle.pending = nil, false, nil
    Battle.actors, Battle.anchors, Battle.templates, Battle.casting = nil, nil, nil, false
    Battle.state, Battle.stateText, Battle.timeline, Battle.pose = nil, nil, nil, nil
    Battle.hitFlash, Battle.flashed = nil, nil
    print("Battle: left")
    if Battle.OnLeft and not quietly then Battle.OnLeft() end
end
