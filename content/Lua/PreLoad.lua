-- Loads the base modules every other script relies on.
require "Base/EventManager"
require "Base/Protocol"
require "Base/Game_C"
require "Base/Texts"
