-- Protocol Buffers for the scripts: the coding options first, then the message schemas that ship with the client.
local pb = require "pb"

pb.option "enum_as_name"
pb.option "int64_as_number"
pb.option "auto_default_values"

Protocol = Protocol or {}

-- The descriptor set of the message catalogue, in the built-in content folder.
Protocol.schema = Kobalen.Engine.Application.streamingAssetsPath .. "/Proto/kobalen.pb"
Protocol.loaded, Protocol.read = pb.loadfile(Protocol.schema)
if not Protocol.loaded then
    print("Protocol schemas not loaded: " .. tostring(Protocol.read))
end
