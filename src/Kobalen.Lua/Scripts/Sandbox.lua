-- Confines a state's scripts: they are content, not programs. Nothing starts a program or loads native code, and
-- every function that opens, removes or renames a file by name reaches only the folders the host allows.
-- Argument: resolve(path) -> the full path when it lies in an allowed folder, else nil.
local resolve = ...
local type, tostring, error = type, tostring, error

os.execute = nil
io.popen = nil
package.loadlib = nil
package.cpath = ""
-- Only searchers that load Lua chunks stay: the preload table's and the host loader's.
for i = #package.searchers, 3, -1 do package.searchers[i] = nil end

local function confined(path, name)
    if type(path) == "number" then path = tostring(path) end
    if type(path) ~= "string" then
        error("bad argument #1 to '" .. name .. "' (string expected, got " .. type(path) .. ")", 3)
    end
    local full = resolve(path)
    if full == nil then return nil, path .. ": outside the client's data folders" end
    return full
end

local open, lines, input, output = io.open, io.lines, io.input, io.output
local remove, rename, loadfile = os.remove, os.rename, loadfile

function io.open(path, mode)
    local full, message = confined(path, "open")
    if not full then return nil, message end
    return open(full, mode)
end

function io.lines(path, ...)
    if path == nil then return lines() end
    local full, message = confined(path, "lines")
    if not full then error(message, 2) end
    return lines(full, ...)
end

-- A file name opens a file (raising when it is refused); a file handle or nothing is passed through.
local function standard(original, name)
    return function(file)
        if type(file) == "string" or type(file) == "number" then
            local full, message = confined(file, name)
            if not full then error(message, 2) end
            return original(full)
        end
        return original(file)
    end
end
io.input = standard(input, "input")
io.output = standard(output, "output")

function os.remove(path)
    local full, message = confined(path, "remove")
    if not full then return nil, message end
    return remove(full)
end

function os.rename(from, to)
    local source, message = confined(from, "rename")
    if not source then return nil, message end
    local target, refused = confined(to, "rename")
    if not target then return nil, refused end
    return rename(source, target)
end

_G.loadfile = function(path, ...)
    if path == nil then return loadfile(nil, ...) end
    local full, message = confined(path, "loadfile")
    if not full then return nil, message end
    return loadfile(full, ...)
end
