-- The town's first tutorial step: a trail of markers on the ground from the own player to the arena's place, laid
-- again as the player walks (by tap or by joystick), and gone once the player stands there or leaves the town.
TownTutorial = TownTutorial or {}

local Marker = "Tutorial_Trail_Marker"
-- The arena's place among the town's anchors.
local Target = "PF_Arena"
-- How near the place the step ends, in world units.
local Near = 2.5

-- Starts the step in the entered town, once: the trail shows from where the own player stands.
function TownTutorial.Start(town)
    if TownTutorial.done or TownTutorial.town or IsNull(town) then return end
    -- A town entered without its animations leaves the joystick off: the step is walked by joystick as well.
    town:SetCanUseJoyStick(true)
    TownTutorial.town = town
    local nav = TutorialNav.Instance
    TownTutorial.nav = nav
    nav.Distance = 1.2
    nav.ArrowHeight = -1
    nav:SetTarget(Marker, Target)
    UpdateEvent:Add(TownTutorial.Update)
    print("TownTutorial: the trail leads to the arena")
end

function TownTutorial.Update(deltaTime)
    local town = TownTutorial.town
    if IsNull(town) then return TownTutorial.Stop() end
    local place = Kobalen.Engine.GameObject.Find(Target)
    local found, me = town:GetOwnPlayerPos(nil)
    if IsNull(place) or not found then return end
    local at = place.transform.position
    local dx, dz = at.x - me.x, at.z - me.z
    if dx * dx + dz * dz > Near * Near then return end
    TownTutorial.done = true
    TownTutorial.Stop()
    print("TownTutorial: the player reached the arena")
end

-- Ends the step for now (the trail hides; a later Start shows it again until the place was reached).
function TownTutorial.Stop()
    UpdateEvent:Remove(TownTutorial.Update)
    TownTutorial.town = nil
    -- The trail's object goes with the town's scene; while it is there it hides.
    if not IsNull(TownTutorial.nav) then TownTutorial.nav:Hide() end
    TownTutorial.nav = nil
end
