-- The player's character shown in UI: a portrait drawn by a camera of its own into a raw image (a drag that
-- starts on the picture turns the model; the picture's collider, one level below it, is what the drag test hits).
PlayerModels = PlayerModels or {}

local E = Kobalen.Engine
local Model = "Hero_Kobalen"

-- A portrait of the given size under a parent, its lower right corner inset from the parent's by (x, y).
-- Returns a handle for PlayerModels.Close.
function PlayerModels.Portrait(parent, size, x, y)
    local picture = E.GameObject.New("Portrait")
    picture.layer = parent.gameObject.layer
    local rect = picture:AddComponent(E.RectTransform)
    rect:SetParent(parent, false)
    rect.anchorMin = Vector2.New(1, 0)
    rect.anchorMax = Vector2.New(1, 0)
    rect.pivot = Vector2.New(1, 0)
    rect.anchoredPosition = Vector2.New(-x, y)
    rect.sizeDelta = Vector2.New(size, size)
    local image = picture:AddComponent(E.UI.RawImage)
    local hit = E.GameObject.New("Collider")
    hit.layer = picture.layer
    hit.transform:SetParent(rect, false)
    hit.transform.localPosition = Vector3.New(-size / 2, size / 2, 0)
    hit:AddComponent(E.BoxCollider).size = Vector3.New(size, size, 1)
    local turn = picture:AddComponent(KobalenRotateController)
    turn.RTTextureObj = picture
    turn.CanUICamera = true
    local handle = { picture = picture }
    handle.model = ShowUIModel.GetInst():CreateUIModelRT(1, Model, true, 100, Vector3.New(0, -1.05, 3.2), Vector3.New(0, 180, 0),
        nil, 256, 256, image, true, function(doll)
            turn.rotateGameObject = doll
            print("PlayerModels: the portrait shows " .. doll.name)
        end)
    return handle
end

function PlayerModels.Close(handle)
    if not handle then return end
    if handle.model then ShowUIModel.GetInst():RemoveModelDoll(handle.model) end
    if not IsNull(handle.picture) then E.GameObject.Destroy(handle.picture) end
end
