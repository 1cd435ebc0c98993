-- The loading panel of a scene switch: its bar and its text follow the scene scheduler's progress each frame.
UI_Loading_Panel = UI_Loading_Panel or {}

local UI = Kobalen.Engine.UI
local BarWidth = 900
-- The interface text of the loading line, "{0}" the share loaded in per cent.
local TEXT_LOADING = 1124

function UI_Loading_Panel.Update()
    local panel = Kobalen.Engine.GameObject.Find("UI_Loading_Panel")
    if IsNull(panel) then return end
    local progress = SceneSchedulerNative.GetLoadProgress()
    local bar = panel.transform:Find("Image_Bar/Image_Fill")
    if bar then bar.sizeDelta = Vector2.New(BarWidth * progress, 16) end
    panel.transform:Find("Text_Loading"):GetComponent(UI.Text).text = Texts.Interface(TEXT_LOADING, math.floor(progress * 100 + 0.5))
end

function UI_Loading_Panel.Close()
    print("UI_Loading_Panel: closed")
end
