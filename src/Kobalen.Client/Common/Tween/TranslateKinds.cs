using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>Flies the object from one object to another that may move meanwhile; the flight follows it.</summary>
public sealed class TweenGameObjectTranslate : Tween<GameObject>
{
    private Vector3 _vStart;

    /// <summary>The own world position.</summary>
    public new Vector3 value
    {
        get => transform.position;
        set => transform.position = value;
    }

    public static TweenGameObjectTranslate? Begin(GameObject go, GameObject from, GameObject to, float duration = 1f, float delay = 0f)
    {
        var comp = Begin<TweenGameObjectTranslate>(go, duration);
        if (comp is null) return null;
        comp.value = from.transform.position;
        comp._vStart = comp.value;
        comp.from = from;
        comp.to = to;
        comp.delay = delay;
        return TweenBegin.Finish(comp);
    }

    protected override void UpdateValue(float factor, bool isFinished)
    {
        if (!to) return;
        value = _vStart + factor * (to.transform.position - _vStart);
    }
}

/// <summary>
/// Flies a UI object from a UI object to the screen place one unit above a 3-D object, as the main camera sees it
/// and the UI camera maps it back into the UI.
/// </summary>
public class TweenGameObjectTranslatePosToScreen : Tween<GameObject>
{
    /// <summary>The own world position.</summary>
    public new Vector3 value
    {
        get => transform.position;
        set => transform.position = value;
    }

    public static TweenGameObjectTranslatePosToScreen? Begin(GameObject go, GameObject from, GameObject to, float duration = 1f, float delay = 0f) =>
        Start<TweenGameObjectTranslatePosToScreen>(go, from, to, duration, delay);

    protected static T? Start<T>(GameObject go, GameObject from, GameObject to, float duration, float delay)
        where T : TweenGameObjectTranslatePosToScreen, new()
    {
        var comp = Begin<T>(go, duration);
        if (comp is null) return null;
        comp.value = from.transform.position;
        comp.from = from;
        comp.to = to;
        comp.delay = delay;
        return TweenBegin.Finish(comp);
    }

    protected override void UpdateValue(float factor, bool isFinished)
    {
        if (!from || !to) return;
        var main = Camera.main;
        if (main is null)
        {
            Debug.LogWarning($"{GetType().Name}: no main camera to place {to.name} on the screen");
            return;
        }
        var screen = main.WorldToScreenPoint(to.transform.position + Vector3.UnitY);
        var ui = ScreenUI.Camera();
        var point = ui is not null ? ui.ScreenToWorldPoint(screen) : screen;
        var start = from.transform.position;
        value = start + factor * (point - start);
    }
}

/// <summary>The same flight as <see cref="TweenGameObjectTranslatePosToScreen"/>.</summary>
public sealed class TweenGameObject : TweenGameObjectTranslatePosToScreen
{
    public static new TweenGameObject? Begin(GameObject go, GameObject from, GameObject to, float duration = 1f, float delay = 0f) =>
        Start<TweenGameObject>(go, from, to, duration, delay);
}
