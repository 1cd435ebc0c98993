-- The login panel's privacy text: a link clicked in it opens its address in the system browser (the client opens
-- only absolute http and https addresses).
EventManager.Add("OnCallUIPrivacyFunction", function(fn, href)
    if fn == "OnHrefClick" and type(href) == "string" then
        Kobalen.Engine.Application.OpenURL(href)
    end
end)
