-- Entry script of the client: the shell runs this chunk, then calls the global Main().
require "PreLoad"
require "Login/EnterGame"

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
    print(FirstPanelText)
end

function Main()
    started = true
    Game_C.Start()
    AppShell.PanelManager.CreatePanel("UI_Start_Panel", FirstPanel.OnOpened, FirstPanel)
end
