-- Entry script of the client: the shell runs this chunk, then calls the global Main().
require "PreLoad"

Main = Main or {}

local started = false

function Main.IsStarted()
    return started
end

setmetatable(Main, {
    __call = function()
        started = true
        Game_C.Start()
    end,
})
