-- Suspension functions for script coroutines, driven by step-wise tasks of the host component.
-- Argument: the native side (wait, stop, resume, wrap).
local native = ...
local yield, running, create = coroutine.yield, coroutine.running, coroutine.create
local error = error

local function suspend(name, kind, arg)
    local co, main = running()
    if main then error(name .. " must be called inside a coroutine", 3) end
    native.wait(co, kind, arg)
    return yield()
end

-- Waits the given scaled seconds.
function WaitForSeconds(seconds) return suspend("WaitForSeconds", 1, seconds) end
-- Waits for the next physics step.
function WaitForFixedUpdate() return suspend("WaitForFixedUpdate", 2) end
-- Waits for the end of the frame.
function WaitForEndOfFrame() return suspend("WaitForEndOfFrame", 3) end
-- Yields a value to the engine task: nil waits one frame, an engine wait or task waits for it.
function Yield(value) return suspend("Yield", 4, value) end
-- Stops the wait a coroutine is suspended in; it is never resumed.
function StopWait(co) native.stop(co) end

-- Starts fn(...) as a coroutine now; its waits are engine-driven. Returns the coroutine.
function StartCoroutine(fn, ...)
    local co = create(fn)
    native.resume(co, ...)
    return co
end

-- Starts fn(...) as a coroutine and returns an engine task that ends when the coroutine ends.
function WrapTask(fn, ...)
    local co = create(fn)
    local task = native.wrap(co)
    native.resume(co, ...)
    return task
end
