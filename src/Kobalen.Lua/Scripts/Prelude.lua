-- Prelude of the binding run time: the per-frame events the looper drives and small helpers for scripts.
-- Loaded through the current loader when a state starts.

-- An event: listeners (function, optional self) called in the order they were added.
local EventMeta = {}
EventMeta.__index = EventMeta

function EventMeta:Add(fn, owner)
    self[#self + 1] = { fn, owner }
end

function EventMeta:Remove(fn, owner)
    for i = #self, 1, -1 do
        local l = self[i]
        if l[1] == fn and l[2] == owner then
            table.remove(self, i)
            return
        end
    end
end

function EventMeta:Clear()
    for i = #self, 1, -1 do self[i] = nil end
end

function EventMeta:__call(...)
    local snapshot = table.move(self, 1, #self, 1, {})
    for i = 1, #snapshot do
        local l = snapshot[i]
        if l[2] ~= nil then l[1](l[2], ...) else l[1](...) end
    end
end

function NewEvent()
    return setmetatable({}, EventMeta)
end

-- The three per-frame event tables; the looper calls each of them as a function.
UpdateEvent = NewEvent()       -- (deltaTime, unscaledDeltaTime) each frame
LateUpdateEvent = NewEvent()   -- () after all per-frame work
FixedUpdateEvent = NewEvent()  -- (fixedDeltaTime) on each physics step

-- True when a native object is nil or a destroyed engine object.
function IsNull(obj)
    return obj == nil or IsNullObject(obj)
end
