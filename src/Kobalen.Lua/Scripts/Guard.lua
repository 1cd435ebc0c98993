-- Keeps every script stoppable. One hook function serves every thread: the state arms the count hook of the
-- threads that run when a call passes its time or the state its memory, and the hook raises there. Coroutines
-- are resumed and closed through the state, so that it knows which threads run.
-- Arguments: the native side (check, resume, close). Returns the hook setter of the run time's profiler.
local native = ...
local check, resume, closethread = native.check, native.resume, native.close
local sethook, getinfo = debug.sethook, debug.getinfo
local error, type, status, create = error, type, coroutine.status, coroutine.create
local profile

-- The level of the first script function below the hook, past the run time's own wrappers.
local own = { ["=runtime"] = true, ["=guard"] = true, ["=sandbox"] = true, ["=coroutines"] = true }
local function where()
    for level = 2, 40 do
        local info = getinfo(level + 1, "S")
        if not info then break end
        if info.what ~= "C" and not own[info.source] then return level end
    end
    return 2
end

local function dispatch(event, line)
    if event == "count" then
        local message, level = check()
        if message then error(message, level > 0 and where() or 0) end
        return
    end
    if profile then return profile(event, line) end
end

local function close(co)
    local s = status(co)
    if s ~= "dead" and s ~= "suspended" then error("cannot close a " .. s .. " coroutine", 2) end
    return closethread(co)
end

function coroutine.resume(co, ...)
    if type(co) ~= "thread" then error("bad argument #1 to 'resume' (coroutine expected)", 2) end
    return resume(co, ...)
end
coroutine.close = close

-- As the library's own: a coroutine that failed is closed, and its error raised where the function was called.
local function finish(co, ok, ...)
    if ok then return ... end
    local e = ...
    if status(co) == "dead" then close(co) end
    error(e, 2)
end

function coroutine.wrap(f)
    local co = create(f)
    return function(...) return finish(co, coroutine.resume(co, ...)) end
end

-- The main thread's hook function is the dispatcher from now on; the state takes the library's C hook.
sethook(dispatch, "", 1000000000)
return dispatch, function(f, mask)
    profile = f
    sethook(dispatch, f and mask or "")
end
