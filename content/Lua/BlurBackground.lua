-- A blurred still of the screen behind a panel: taken just before the panel opens, shown as the panel's rearmost
-- child, given back when the panel closes. There is one still for the whole client, so a panel gives it back only
-- while the panel still shows it: a later panel (the login's server list, the in-game panel) may have taken it over.
BlurBackground = BlurBackground or {}

local MountedName = "UI_BlurBackgroundShot(Clone)"

function BlurBackground.Take()
    BlurShotManager.Lua_Snapshot()
end

function BlurBackground.Show(panel)
    BlurShotManager.Lua_Mount(panel, 0)
end

function BlurBackground.Release(panel)
    if IsNull(panel) then return end
    local shown = panel.transform:Find(MountedName)
    if shown ~= nil and not IsNull(shown) then BlurShotManager.Lua_Remove() end
end
