-- The game's script-side root: holds the running state and the event manager.
Game_C = Game_C or {}

Game_C.state = "created"

function Game_C.Start()
    Game_C.state = "started"
    EventManager.Fire("GameStarted")
end
