-- The texts of the client's language tables by id, for what the scripts put on the screen: "{0}", "{1}", … in a
-- text take the arguments after the id, in their order.
Texts = Texts or {}

local function fill(text, ...)
    local args = table.pack(...)
    return (string.gsub(text or "", "{(%d+)}", function(n)
        local value = args[tonumber(n) + 1]
        if value == nil then return nil end
        return tostring(value)
    end))
end

function Texts.Interface(id, ...)
    return fill(LanguageService.Instance:GetFromFile(TextType.INTERFACE, id), ...)
end

function Texts.Hint(id, ...)
    return fill(LanguageService.Instance:GetFromFile(TextType.HINT, id), ...)
end
