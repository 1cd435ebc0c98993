-- Support functions of the binding run time. Runs once in every new state, before anything else.
-- Arguments: the error marker of native functions and the registry keys of the value-type metatables.
local MARK, keys = ...
local error, rawget, rawset, getmetatable, setmetatable = error, rawget, rawset, getmetatable, setmetatable
local tostring, type, select = tostring, type, select
local traceback = debug.traceback
local registry = debug.getregistry()

local GET, SET, BASE = ".get", ".set", ".base"
local rt = {}

-- Native functions return MARK and a message instead of raising; the trampoline raises at the caller.
local function check(first, ...)
    if first == MARK then error((...), 2) end
    return first, ...
end

function rt.wrap(f)
    return function(...) return check(f(...)) end
end

-- Member lookup: methods and then getters, along the base chain.
local function find(mt, key, obj)
    repeat
        local v = rawget(mt, key)
        if v ~= nil then return v end
        local gets = rawget(mt, GET)
        if gets then
            local g = rawget(gets, key)
            if g then
                local r, m = g(obj)
                if r == MARK then error(m, 2) end
                return r
            end
        end
        mt = rawget(mt, BASE)
    until mt == nil
    return nil
end

local function assign(mt, key, obj, value)
    local start = mt
    repeat
        local sets = rawget(mt, SET)
        local s = sets and rawget(sets, key)
        if s then
            local r, m = s(obj, value)
            if r == MARK then error(m, 3) end
            return true
        end
        mt = rawget(mt, BASE)
    until mt == nil
    mt = start
    repeat
        local gets = rawget(mt, GET)
        if gets and rawget(gets, key) then error("property " .. tostring(key) .. " is read-only", 3) end
        mt = rawget(mt, BASE)
    until mt == nil
    return false
end

function rt.index(obj, key)
    return find(getmetatable(obj), key, obj)
end

function rt.newindex(obj, key, value)
    if not assign(getmetatable(obj), key, obj, value) then
        error("field or property " .. tostring(key) .. " does not exist", 2)
    end
end

-- Class tables and static libraries: static variables; new script fields are plain fields.
rt.static = {
    __index = function(t, key) return find(t, key, nil) end,
    __newindex = function(t, key, value)
        if not assign(t, key, nil, value) then rawset(t, key, value) end
    end,
}

-- Enumeration tables: read-only values.
function rt.enumtable(values)
    return setmetatable({}, {
        __index = values,
        __newindex = function(_, key) error("enumeration value " .. tostring(key) .. " is read-only", 2) end,
    })
end

-- Message handler of protected calls from native code: keeps the traceback, returns the text.
function rt.handler(m)
    if type(m) ~= "string" then m = tostring(m) end
    rt.trace = traceback(m, 2)
    return m
end

-- Scripts load only through the current loader: require (after preloaded modules) and dofile by name.
function rt.installloader(searcher, loadbyname)
    package.searchers = { package.searchers[1], searcher }
    package.cpath = ""
    dofile = function(name) return loadbyname(name)() end
end

-- Engine value types: plain tables with a metatable, created natively without managed allocations.
local function vector(name, fields, defaults)
    local cls = {}
    cls.__index = cls
    cls.__name = name
    local n = #fields
    function cls.New(...)
        local v = {}
        for i = 1, n do v[fields[i]] = select(i, ...) or (defaults and defaults[i]) or 0 end
        return setmetatable(v, cls)
    end
    function cls.Get(v)
        if n == 2 then return v[fields[1]], v[fields[2]] end
        if n == 3 then return v[fields[1]], v[fields[2]], v[fields[3]] end
        return v[fields[1]], v[fields[2]], v[fields[3]], v[fields[4]]
    end
    cls.__tostring = function(v)
        local parts = {}
        for i = 1, n do parts[i] = string.format("%.2f", v[fields[i]]) end
        return "(" .. table.concat(parts, ", ") .. ")"
    end
    cls.__eq = function(a, b)
        for i = 1, n do if a[fields[i]] ~= b[fields[i]] then return false end end
        return true
    end
    return cls
end

local function arithmetic(cls, fields)
    local n = #fields
    local function make(f)
        return function(a, b)
            local v = {}
            for i = 1, n do
                local k = fields[i]
                local x = type(a) == "number" and a or a[k]
                local y = type(b) == "number" and b or b[k]
                v[k] = f(x, y)
            end
            return setmetatable(v, cls)
        end
    end
    cls.__add = make(function(x, y) return x + y end)
    cls.__sub = make(function(x, y) return x - y end)
    cls.__mul = make(function(x, y) return x * y end)
    cls.__div = make(function(x, y) return x / y end)
    cls.__unm = function(a) return cls.__mul(a, -1) end
end

local xy, xyz, xyzw = { "x", "y" }, { "x", "y", "z" }, { "x", "y", "z", "w" }
Vector2 = vector("Vector2", xy); arithmetic(Vector2, xy)
Vector3 = vector("Vector3", xyz); arithmetic(Vector3, xyz)
Vector4 = vector("Vector4", xyzw); arithmetic(Vector4, xyzw)
Quaternion = vector("Quaternion", xyzw)
Color = vector("Color", { "r", "g", "b", "a" }, { 0, 0, 0, 1 })
Rect = vector("Rect", { "x", "y", "width", "height" })
registry[keys.Vector2] = Vector2
registry[keys.Vector3] = Vector3
registry[keys.Vector4] = Vector4
registry[keys.Quaternion] = Quaternion
registry[keys.Color] = Color
registry[keys.Rect] = Rect

return rt
