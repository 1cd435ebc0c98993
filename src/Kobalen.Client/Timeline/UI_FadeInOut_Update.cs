using Kobalen.Client.Common;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.UI;
using Kobalen.Lua;

namespace Kobalen.Client.Timeline;

/// <summary>
/// The fade overlay panel: tweens its full-screen black image in or out and, when the fade's time is up on its
/// own timers (scaled game time), calls the script function and then the action of that fade. While a fade
/// runs the image catches touches, so nothing under it can be pressed.
/// </summary>
public sealed class UI_FadeInOut_Update : Behaviour
{
    private static readonly Color s_clear = new(0f, 0f, 0f, 0f);
    private static readonly Color s_black = new(0f, 0f, 0f, 1f);

    public Image? m_Image_Black;

    private readonly TimerMgr _timers = new();

    public void FadeIn(float duration, LuaFunction? _kluaFunc, Action? _kAction) => Fade(s_clear, s_black, duration, _kluaFunc, _kAction);

    public void FadeOut(float duration, LuaFunction? _kluaFunc, Action? _kAction) => Fade(s_black, s_clear, duration, _kluaFunc, _kAction);

    /// <summary>Drops every fade still waiting (its callbacks are never made) and closes the panel.</summary>
    public void CloseUI()
    {
        _timers.Clear();
        UIHost.Panels.ClosePanelUI(gameObject, false);
    }

    protected override void Update() => _timers.OnUpdate(Time.deltaTime);

    private void Fade(Color from, Color to, float duration, LuaFunction? luaFunc, Action? action)
    {
        if (m_Image_Black is not null && m_Image_Black)
        {
            var image = m_Image_Black;
            image.raycastTarget = true;
            var tween = TweenColor.Begin(image.gameObject, from, to, duration, 0f);
            // A fade of no length is over at once, without finish callbacks.
            if (tween is not null && tween.enabled) tween.SetActionOnFinished(() => image.raycastTarget = false);
            else image.raycastTarget = false;
        }
        _timers.Wait(duration, () =>
        {
            luaFunc?.Call();
            action?.Invoke();
        });
    }
}
