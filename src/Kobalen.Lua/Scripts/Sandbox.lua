-- Confines a state's scripts: they are content, not programs. Nothing starts a program, ends the process or loads
-- native code or binary chunks; of the debug library only the traceback stays; and every function that opens,
-- removes or renames a file by name reaches only what the host allows, writing only where it allows writing.
-- Argument: resolve(path, write) -> the full path when the host allows it, else nil.
local resolve = ...
local type, tostring, error, select = type, tostring, error, select

os.execute = nil
os.exit = nil
os.tmpname = nil
os.getenv = nil
os.setlocale = nil
io.popen = nil
io.tmpfile = nil
package.loadlib = nil
package.searchpath = nil
package.cpath = ""
-- Only searchers that load Lua chunks stay: the preload table's and the host loader's.
for i = #package.searchers, 3, -1 do package.searchers[i] = nil end

-- The rest of the debug library reaches the locals, upvalues, metatables, hooks and registry of code the scripts
-- did not make.
local debug = { traceback = debug.traceback }
_G.debug = debug
package.loaded.debug = debug

local function confined(path, name, write)
    if type(path) == "number" then path = tostring(path) end
    if type(path) ~= "string" then
        error("bad argument #1 to '" .. name .. "' (string expected, got " .. type(path) .. ")", 3)
    end
    local full = resolve(path, write)
    if full == nil then return nil, path .. ": outside the client's data folders" end
    return full
end

local open, lines, input, output = io.open, io.lines, io.input, io.output
local remove, rename, load, loadfile = os.remove, os.rename, load, loadfile

function io.open(path, mode)
    local write = type(mode) == "string" and mode:find("[wa+]") ~= nil
    local full, message = confined(path, "open", write)
    if not full then return nil, message end
    return open(full, mode)
end

function io.lines(path, ...)
    if path == nil then return lines() end
    local full, message = confined(path, "lines", false)
    if not full then error(message, 2) end
    return lines(full, ...)
end

-- A file name opens a file (raising when it is refused); a file handle or nothing is passed through.
local function standard(original, name, write)
    return function(file)
        if type(file) == "string" or type(file) == "number" then
            local full, message = confined(file, name, write)
            if not full then error(message, 2) end
            return original(full)
        end
        return original(file)
    end
end
io.input = standard(input, "input", false)
io.output = standard(output, "output", true)

function os.remove(path)
    local full, message = confined(path, "remove", true)
    if not full then return nil, message end
    return remove(full)
end

function os.rename(from, to)
    local source, message = confined(from, "rename", true)
    if not source then return nil, message end
    local target, refused = confined(to, "rename", true)
    if not target then return nil, refused end
    return rename(source, target)
end

-- Chunks load as text only; an environment is passed on only when one is given.
_G.load = function(chunk, name, mode, ...)
    if select("#", ...) > 0 then return load(chunk, name, "t", ...) end
    return load(chunk, name, "t")
end

_G.loadfile = function(path, mode, ...)
    local full, message
    if path ~= nil then
        full, message = confined(path, "loadfile", false)
        if not full then return nil, message end
    end
    if select("#", ...) > 0 then return loadfile(full, "t", ...) end
    return loadfile(full, "t")
end
