-- The dialogue script module: the dialogue manager hands it every action of a stage's step, and it shows their
-- lines one after the other in the dialogue panel, revealed character by character. A tap shows the whole line at
-- once, or, once it is whole, the next line; after the step's last line a tap moves the dialogue to its next step.
GL_DialogueCtrl = GL_DialogueCtrl or { actions = {}, index = 0 }

local UI = Kobalen.Engine.UI
local Speed = 30 -- characters a second

local function line(action)
    return LanguageService.Instance:GetFromFile(TextType.DIALOGUE, action:GetStepInfo().step_index)
end

local function playCurrent(self)
    local action = self.actions[self.index]
    if not action or not self.word then return end
    self.whole = false
    self.text.text = ""
    self.word:PlayDrama(line(action), Speed)
end

local function openPanel(self)
    if self.panel or self.opening then return end
    self.opening = true
    AppShell.PanelManager.CreatePanel("UI_Dialogue_Panel", GL_DialogueCtrl.OnPanel, self)
end

function GL_DialogueCtrl:OnPanel(panel)
    self.opening = false
    if not self.wanted then
        AppShell.PanelManager.ClosePanelUI(panel)
        return
    end
    self.panel = panel
    local box = panel.transform:Find("Box/Text_Line")
    self.text = box:GetComponent(TextPic)
    self.word = box:GetComponent(DramaWordPlay)
    self.word.onPlayFinishedLua = function() self.whole = true end
    panel:GetComponent(AppShell.LuaBehaviour):AddClick(panel.transform:Find("Button_Next").gameObject, GL_DialogueCtrl.OnTap, self)
    playCurrent(self)
end

-- An action of the step being entered: its line joins the step's lines.
function GL_DialogueCtrl.OnStartCallBack(action)
    local self = GL_DialogueCtrl
    if self.step ~= action.DStepID or self.stage ~= action.DStageID then
        self.actions, self.index = {}, 1
        self.step, self.stage = action.DStepID, action.DStageID
    end
    table.insert(self.actions, action)
    self.wanted = true
    if self.panel and #self.actions == 1 then playCurrent(self) else openPanel(self) end
end

function GL_DialogueCtrl.OnEndCallBack(stageId, stepIndex)
    print("GL_DialogueCtrl: line " .. tostring(stepIndex) .. " of stage " .. tostring(stageId) .. " ended")
end

function GL_DialogueCtrl.OnCloseUICallBack()
    local self = GL_DialogueCtrl
    self.wanted = false
    self.actions, self.index, self.step, self.stage = {}, 0, nil, nil
    if self.panel then AppShell.PanelManager.ClosePanelUI(self.panel) end
    self.panel, self.text, self.word = nil, nil, nil
    print("GL_DialogueCtrl: closed")
end

function GL_DialogueCtrl:OnTap()
    if not self.whole then
        self.word:ShowAllText()
        return
    end
    if self.index < #self.actions then
        self.index = self.index + 1
        playCurrent(self)
        return
    end
    local last = self.actions[self.index]
    if last then last:DialogueFireEvent(1, 0) end
end
