-- Named script events: listeners are called in the order they were added.
EventManager = EventManager or { listeners = {} }

function EventManager.Add(name, fn)
    local list = EventManager.listeners[name] or {}
    list[#list + 1] = fn
    EventManager.listeners[name] = list
end

function EventManager.Fire(name, ...)
    for _, fn in ipairs(EventManager.listeners[name] or {}) do fn(...) end
end

-- Events the client raises by name reach the listeners of that name.
function EventManager.OnGlobalEvent(name, ...)
    EventManager.Fire(name, ...)
end
