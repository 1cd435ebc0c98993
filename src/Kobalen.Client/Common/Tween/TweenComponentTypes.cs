/*
 * Registers the tween components, and the drag component MyDragObject, under their class names,
 * each with a factory and the fields a template may set. For a tween, Register passes the new
 * builder through Settings, which adds what the Tweener base offers, then through Values if the
 * kind derives from the generic Tween, and chains the kind's own fields last. Each field joins a
 * name to a getter and a setter on the component.
 */
using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>The tween components that templates may carry, with their settings.</summary>
internal static class TweenComponentTypes
{
    /// <summary>
    /// Type names come from nameof, so renaming a class also changes the name templates must use.
    /// Field names are plain strings and stay as they are when a member is renamed.
    /// </summary>
    public static void Register()
    {
        // The calls run from the inside out: register, eight shared settings, then from and to, so
        // TweenFloat ends with ten fields. The type arguments of Values are spelled out because C#
        // can't infer TValue from a constraint.
        Values<TweenFloat, float>(Settings(ComponentTypes.Register(nameof(TweenFloat), () => new TweenFloat())));
        Values<TweenVector3, Vector3>(Settings(ComponentTypes.Register(nameof(TweenVector3), () => new TweenVector3())));
        Values<TweenAlpha, float>(Settings(ComponentTypes.Register(nameof(TweenAlpha), () => new TweenAlpha())))
            .Field("includeChildren", t => t.includeChildren, (t, v) => t.includeChildren = v);
        Values<TweenColor, Color>(Settings(ComponentTypes.Register(nameof(TweenColor), () => new TweenColor())))
            .Field("target", t => t.target, (t, v) => t.target = v)
            .Field("includeChildren", t => t.includeChildren, (t, v) => t.includeChildren = v);
        Values<TweenLocalPosition, Vector3>(Settings(ComponentTypes.Register(nameof(TweenLocalPosition), () => new TweenLocalPosition())));
        Values<TweenWorldPosition, Vector3>(Settings(ComponentTypes.Register(nameof(TweenWorldPosition), () => new TweenWorldPosition())));
        Values<TweenPosition, Vector3>(Settings(ComponentTypes.Register(nameof(TweenPosition), () => new TweenPosition())));
        Values<TweenScale, Vector3>(Settings(ComponentTypes.Register(nameof(TweenScale), () => new TweenScale())));
        Values<TweenRect, Vector2>(Settings(ComponentTypes.Register(nameof(TweenRect), () => new TweenRect())));
        Values<TweenText, float>(Settings(ComponentTypes.Register(nameof(TweenText), () => new TweenText())))
            .Field("digits", t => t.digits, (t, v) => t.digits = v);
        Values<TweenSliderExt, float>(Settings(ComponentTypes.Register(nameof(TweenSliderExt), () => new TweenSliderExt())))
            .Field("transpose", t => t.transpose, (t, v) => t.transpose = v);
        Values<TweenScrollbar, float>(Settings(ComponentTypes.Register(nameof(TweenScrollbar), () => new TweenScrollbar())))
            .Field("NeedCarry", t => t.NeedCarry, (t, v) => t.NeedCarry = v);
        // TweenImage derives from Tweener directly and so fails the constraint of Values; its from
        // and to are added by hand.
        Settings(ComponentTypes.Register(nameof(TweenImage), () => new TweenImage()))
            .Field("from", t => t.from, (t, v) => t.from = v)
            .Field("to", t => t.to, (t, v) => t.to = v);
        ComponentTypes.Register(nameof(MyDragObject), () => new MyDragObject())
            .Field("DropGoBackTime", d => d.DropGoBackTime, (d, v) => d.DropGoBackTime = v);
        // A shake has no from and to: it swings around the captured pose within limit.
        Settings(ComponentTypes.Register(nameof(TweenShake), () => new TweenShake()))
            .Field("limit", t => t.limit, (t, v) => t.limit = v)
            .Field("space", t => t.space, (t, v) => t.space = v)
            .Field("shakeType", t => t.shakeType, (t, v) => t.shakeType = v);
        // A null path is stored as an empty one, so setting the field never leaves it null.
        Settings(ComponentTypes.Register(nameof(TweenPath), () => new TweenPath()))
            .Field("target", t => t.target, (t, v) => t.target = v)
            .Field("path", t => t.path, (t, v) => t.path = v ?? [])
            .Field("isWorld", t => t.isWorld, (t, v) => t.isWorld = v);
        Settings(ComponentTypes.Register(nameof(TweenBezier), () => new TweenBezier()))
            .Field("target", t => t.target, (t, v) => t.target = v)
            .Field("path", t => t.path, (t, v) => t.path = v ?? [])
            .Field("isWorld", t => t.isWorld, (t, v) => t.isWorld = v)
            .Field("isUIRT", t => t.isUIRT, (t, v) => t.isUIRT = v);
    }

    /// <summary>
    /// A tween with a tweenGroup other than 0 is passed over by Tweener.Begin, which then uses or
    /// adds one of group 0. The finish message needs both callWhenFinished and eventReceiver. The
    /// animationCurve is not offered here, though method none reads it.
    /// </summary>
    private static ComponentTypeBuilder<T> Settings<T>(ComponentTypeBuilder<T> type) where T : Tweener =>
        type.Field("method", t => t.method, (t, v) => t.method = v)
            .Field("style", t => t.style, (t, v) => t.style = v)
            .Field("ignoreTimeScale", t => t.ignoreTimeScale, (t, v) => t.ignoreTimeScale = v)
            .Field("delay", t => t.delay, (t, v) => t.delay = v)
            .Field("duration", t => t.duration, (t, v) => t.duration = v)
            .Field("tweenGroup", t => t.tweenGroup, (t, v) => t.tweenGroup = v)
            .Field("callWhenFinished", t => t.callWhenFinished, (t, v) => t.callWhenFinished = v)
            .Field("eventReceiver", t => t.eventReceiver, (t, v) => t.eventReceiver = v);

    private static ComponentTypeBuilder<T> Values<T, TValue>(ComponentTypeBuilder<T> type) where T : Tween<TValue> =>
        type.Field("from", t => t.from, (t, v) => t.from = v)
            .Field("to", t => t.to, (t, v) => t.to = v);
}
