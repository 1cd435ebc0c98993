-- The mask transition out of a place: the screen's last picture freezes over everything, the caller changes the
-- world behind it, and once the scene scheduler has finished, a hole opens from the middle of the frozen picture
-- until the new place shows whole. MaskSwitch.Cover(onCovered) starts it; onCovered runs once the picture is frozen.
MaskSwitch = MaskSwitch or {}

-- Seconds of game time the hole takes to open over the whole screen.
MaskSwitch.Duration = 0.8

function MaskSwitch.Cover(onCovered)
    if MaskSwitch.panel or MaskSwitch.opening then return false end
    MaskSwitch.opening = true
    MaskSwitch.onCovered = onCovered
    AppShell.PanelManager.CreatePanel("UI_MaskSwitch", MaskSwitch.OnPanel, MaskSwitch)
    return true
end

function MaskSwitch:OnPanel(panel)
    self.opening = false
    if not self.onCovered then
        AppShell.PanelManager.ClosePanelUI(panel)
        return
    end
    self.panel = panel
    self.mask = panel:GetComponent(UI_MaskScreenSwitch_Update)
    self.mask:TryPlay(MaskSwitch.OnFrozen)
end

function MaskSwitch.OnFrozen()
    local self = MaskSwitch
    if IsNull(self.mask) then return end
    self.mask.Step = 0
    self.elapsed = 0
    print("MaskSwitch: the screen is frozen")
    UpdateEvent:Add(MaskSwitch.Update)
    local onCovered = self.onCovered
    self.onCovered = nil
    if onCovered then onCovered() end
end

-- The hole opens once the scheduler is idle: the new place is shown behind the picture by then.
function MaskSwitch.Update(deltaTime)
    local self = MaskSwitch
    if IsNull(self.mask) then
        MaskSwitch.Close()
        return
    end
    if SceneSchedulerNative.IsBusy() then return end
    self.elapsed = self.elapsed + deltaTime
    self.mask.Step = math.min(1, self.elapsed / MaskSwitch.Duration)
    if self.elapsed >= MaskSwitch.Duration then
        MaskSwitch.Close()
        print("MaskSwitch: opened")
    end
end

function MaskSwitch.Close()
    local self = MaskSwitch
    UpdateEvent:Remove(MaskSwitch.Update)
    if not IsNull(self.mask) then self.mask:MakeTextureTransparent() end
    if not IsNull(self.panel) then AppShell.PanelManager.ClosePanelUI(self.panel) end
    self.panel, self.mask, self.onCovered, self.opening, self.elapsed = nil, nil, nil, false, nil
end
