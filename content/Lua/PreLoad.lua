-- Loads the base modules every other script relies on.
require "Base/EventManager"
require "Base/Game_C"
