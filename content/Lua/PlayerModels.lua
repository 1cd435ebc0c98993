-- The player's character shown in UI: a portrait drawn by a camera of its own into a raw image (a drag that
-- starts on the picture turns the model; the picture's collider, one level below it, is what the drag test hits),
-- and a figure placed in a panel's canvas, drawn by the UI camera in front of the panel.
PlayerModels = PlayerModels or {}

local E = Kobalen.Engine
local Model = "Hero_Kobalen"

-- A portrait `width` × `height` under a parent: the point `at` of its rectangle (0 to 1 across and up) lies at the
-- same point of the parent's, moved by `offset`. Its picture keeps that shape, the model framed whole in it.
-- Returns a handle for PlayerModels.Close.
function PlayerModels.Portrait(parent, width, height, at, offset)
    local picture = E.GameObject.New("Portrait")
    picture.layer = parent.gameObject.layer
    local rect = picture:AddComponent(E.RectTransform)
    rect:SetParent(parent, false)
    rect.anchorMin = at
    rect.anchorMax = at
    rect.pivot = at
    rect.anchoredPosition = offset
    rect.sizeDelta = Vector2.New(width, height)
    local image = picture:AddComponent(E.UI.RawImage)
    local hit = E.GameObject.New("Collider")
    hit.layer = picture.layer
    hit.transform:SetParent(rect, false)
    hit.transform.localPosition = Vector3.New((0.5 - at.x) * width, (0.5 - at.y) * height, 0)
    hit:AddComponent(E.BoxCollider).size = Vector3.New(width, height, 1)
    local turn = picture:AddComponent(KobalenRotateController)
    turn.RTTextureObj = picture
    turn.CanUICamera = true
    local handle = { picture = picture }
    handle.model = ShowUIModel.GetInst():CreateUIModelRT(1, Model, true, 100, Vector3.New(0, -1.05, 3.2), Vector3.New(0, 180, 0),
        nil, math.floor(256 * width / height + 0.5), 256, image, true, function(doll)
            turn.rotateGameObject = doll
            print("PlayerModels: the portrait shows " .. doll.name)
        end)
    return handle
end

-- The character placed in the panel's canvas itself, in front of the panel: its feet at (x, y) from the parent's
-- middle (y downwards), about `height` units tall. ShowUIModel scales it by s = the UI camera's half-height *
-- scale / 100 (on a screen no taller than the reference) in world units, which the scale asked for here gives.
-- A drag that starts on it turns it. Returns a handle for PlayerModels.Close.
local ModelHeight = 2.1 -- the sample character's height in its own units, at scale 1

function PlayerModels.InCanvas(parent, x, y, height)
    local ui = ShowUIModel.GetInst()
    local perUnit = parent.lossyScale.y -- world units per unit of the panel
    local s = height * perUnit / ModelHeight
    local scale = math.floor(s * 100 / AppShell.Util.GetUICamera().orthographicSize + 0.5)
    local handle = {}
    handle.model = ui:CreateUIModel(1, Model, scale, x, y, parent)
    local doll = parent:Find(Model .. "_1_uidoll")
    -- Its container copies the parent's own layout, which a very wide screen sets from the edge of the parent's
    -- parent: it is stretched over the parent again, so that (x, y) stays measured from the parent's middle.
    local box = doll:GetComponent(E.RectTransform)
    box.anchorMin = Vector2.New(0, 0)
    box.anchorMax = Vector2.New(1, 1)
    box.pivot = Vector2.New(0.5, 0.5)
    box.sizeDelta = Vector2.New(0, 0)
    box.anchoredPosition = Vector2.New(x, -y)
    -- A box over the figure for the drag test, one level below the container it stands for (which is scaled by s
    -- under the panel, while the figure is s in the world).
    local hit = E.GameObject.New("Collider")
    hit.layer = doll.gameObject.layer
    hit.transform:SetParent(doll, false)
    hit.transform.localPosition = Vector3.New(0, ModelHeight / 2 / perUnit, 0)
    hit:AddComponent(E.BoxCollider).size = Vector3.New(0.8 / perUnit, ModelHeight / perUnit, 0.6 / perUnit)
    local turn = doll.gameObject:AddComponent(KobalenRotateController)
    turn.rotateGameObject = doll.gameObject
    turn.CanUICamera = true
    print("PlayerModels: the canvas model stands at scale " .. tostring(scale))
    return handle
end

function PlayerModels.Close(handle)
    if not handle then return end
    if handle.model then ShowUIModel.GetInst():RemoveModelDoll(handle.model) end
    if not IsNull(handle.picture) then E.GameObject.Destroy(handle.picture) end
end
