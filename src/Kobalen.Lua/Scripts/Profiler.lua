-- Script profiler of the binding run time, on its profiling hooks (LuaProfiler). While started, a call and
-- return hook on the thread that started it times every function call as a sample named after the function
-- and where it is defined; stop removes the hook and writes where the time went to the log.
-- Coroutines keep their own hooks: time spent inside one counts as the self time of its resume.
-- Arguments: the run time's hook setter and debug.getinfo, which scripts do not reach.
local sethook, getinfo = ...
local hooks = LuaProfiler
local next, type = next, type

local Profiler = {}

-- A function called from native code has no name at its call site; a global function is named after its key.
local function globalName(f)
    for k, v in next, _G do
        if v == f and type(k) == "string" then return k end
    end
    return "?"
end

local function sampleName(info)
    local name = info.name or globalName(info.func)
    if info.what == "C" then return name .. " [C]" end
    return name .. " (" .. info.short_src .. ":" .. info.linedefined .. ")"
end

function Profiler:start()
    if self.running then return end
    self.running = true
    hooks.Clear()
    local begin, finish, getID = hooks.BeginSample, hooks.EndSample, hooks.GetID
    local ids = {}
    sethook(function(event)
        if event == "return" then
            finish()
            return
        end
        -- a tail call replaces the running function: its sample ends here
        if event == "tail call" then finish() end
        local info = getinfo(2, "fnS")
        local id = ids[info.func]
        if id == nil then
            id = getID(sampleName(info))
            ids[info.func] = id
        end
        begin(id)
    end, "cr")
end

-- Removes the hook and logs the report; returns its text.
function Profiler:stop()
    if not self.running then return nil end
    sethook()
    self.running = false
    return hooks.Report()
end

return Profiler
