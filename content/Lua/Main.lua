-- Entry script of the client: the shell runs this chunk, then calls the global Main().

-- The engine log under the name scripts use; the client runs "Debug.LogError(debug.traceback())" after a failed request.
Debug = Kobalen.Engine.Debug

require "PreLoad"
require "WalkScene"

-- The line the first panel shows; it is made here, on the script side.
FirstPanelText = "Kobalen 脚本已启动 · the Lua side is running"

local started = false

function IsMainStarted()
    return started
end

-- The first panel's table: the panel manager calls OnOpened with this table and the new panel.
FirstPanel = { panel = nil }

function FirstPanel:OnOpened(panel)
    self.panel = panel
    self.line = panel.transform:Find("Box/Text_Line"):GetComponent(Kobalen.Engine.UI.Text)
    self.line.text = FirstPanelText
    -- A count-down of an hour, two minutes and five seconds, shown with the unit words of the interface texts.
    self.countDown = panel.transform:Find("Text_CountDown"):GetComponent(CountDownTimer)
    self.countDown:StartTimer(3725)
    print(FirstPanelText)
end

-- A click or Return on the first panel leaves it for the walkable sample scene.
function FirstPanel.Update()
    local Input = Kobalen.Engine.Input
    if FirstPanel.panel == nil then return end
    if Input.GetMouseButtonDown(0) or Input.GetKeyDown(Kobalen.Engine.KeyCode.Return) then
        UpdateEvent:Remove(FirstPanel.Update)
        AppShell.PanelManager.ClosePanelUI(FirstPanel.panel)
        FirstPanel.panel = nil
        WalkScene.Enter()
    end
end

function FirstPanel.Open()
    AppShell.PanelManager.CreatePanel("UI_Start_Panel", FirstPanel.OnOpened, FirstPanel)
    UpdateEvent:Add(FirstPanel.Update)
end

-- Leaving the walkable scene brings the first panel back.
WalkScene.OnLeft = FirstPanel.Open

function Main()
    started = true
    Game_C.Start()
    FirstPanel.Open()
end
