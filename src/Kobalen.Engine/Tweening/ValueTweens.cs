using System.Numerics;
using Kobalen.Engine;

namespace Kinetic.Tweening;

/// <summary>A tween of an integer, rounded to the nearest.</summary>
public sealed class IntTween : Tween<int>
{
    /// <summary>A tween of a plain value, read through <see cref="Tween{T}.value"/> or its update callbacks.</summary>
    public IntTween(int from, int to, float duration) : base(null, null, null, from, to, duration) { }

    /// <summary>A tween of a target's value: read when the tween begins, written on every step.</summary>
    public IntTween(object? context, Func<int> getter, Action<int> setter, int to, float duration)
        : base(context, getter, setter, default!, to, duration) { }

    /// <summary>Adds a completion callback that receives this tween.</summary>
    public IntTween OnDone(Action<IntTween>? callback)
    {
        if (callback is not null) OnComplete(() => callback(this));
        return this;
    }

    protected override int Interpolate(int a, int b, float t) => (int)MathF.Round(a + (b - a) * t);
}

/// <summary>A tween of a number.</summary>
public sealed class FloatTween : Tween<float>
{
    /// <summary>A tween of a plain value, read through <see cref="Tween{T}.value"/> or its update callbacks.</summary>
    public FloatTween(float from, float to, float duration) : base(null, null, null, from, to, duration) { }

    /// <summary>A tween of a target's value: read when the tween begins, written on every step.</summary>
    public FloatTween(object? context, Func<float> getter, Action<float> setter, float to, float duration)
        : base(context, getter, setter, default!, to, duration) { }

    /// <summary>Adds a completion callback that receives this tween.</summary>
    public FloatTween OnDone(Action<FloatTween>? callback)
    {
        if (callback is not null) OnComplete(() => callback(this));
        return this;
    }

    protected override float Interpolate(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>A tween of a two-component vector.</summary>
public sealed class Vector2Tween : Tween<Vector2>
{
    /// <summary>A tween of a plain value, read through <see cref="Tween{T}.value"/> or its update callbacks.</summary>
    public Vector2Tween(Vector2 from, Vector2 to, float duration) : base(null, null, null, from, to, duration) { }

    /// <summary>A tween of a target's value: read when the tween begins, written on every step.</summary>
    public Vector2Tween(object? context, Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
        : base(context, getter, setter, default!, to, duration) { }

    /// <summary>Adds a completion callback that receives this tween.</summary>
    public Vector2Tween OnDone(Action<Vector2Tween>? callback)
    {
        if (callback is not null) OnComplete(() => callback(this));
        return this;
    }

    protected override Vector2 Interpolate(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
}

/// <summary>A tween of a three-component vector.</summary>
public sealed class Vector3Tween : Tween<Vector3>
{
    /// <summary>A tween of a plain value, read through <see cref="Tween{T}.value"/> or its update callbacks.</summary>
    public Vector3Tween(Vector3 from, Vector3 to, float duration) : base(null, null, null, from, to, duration) { }

    /// <summary>A tween of a target's value: read when the tween begins, written on every step.</summary>
    public Vector3Tween(object? context, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
        : base(context, getter, setter, default!, to, duration) { }

    /// <summary>Adds a completion callback that receives this tween.</summary>
    public Vector3Tween OnDone(Action<Vector3Tween>? callback)
    {
        if (callback is not null) OnComplete(() => callback(this));
        return this;
    }

    protected override Vector3 Interpolate(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
}

/// <summary>A tween of a four-component vector.</summary>
public sealed class Vector4Tween : Tween<Vector4>
{
    /// <summary>A tween of a plain value, read through <see cref="Tween{T}.value"/> or its update callbacks.</summary>
    public Vector4Tween(Vector4 from, Vector4 to, float duration) : base(null, null, null, from, to, duration) { }

    /// <summary>A tween of a target's value: read when the tween begins, written on every step.</summary>
    public Vector4Tween(object? context, Func<Vector4> getter, Action<Vector4> setter, Vector4 to, float duration)
        : base(context, getter, setter, default!, to, duration) { }

    /// <summary>Adds a completion callback that receives this tween.</summary>
    public Vector4Tween OnDone(Action<Vector4Tween>? callback)
    {
        if (callback is not null) OnComplete(() => callback(this));
        return this;
    }

    protected override Vector4 Interpolate(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
}

/// <summary>A tween of a rotation, along the shorter arc.</summary>
public sealed class QuaternionTween : Tween<Quaternion>
{
    /// <summary>A tween of a plain value, read through <see cref="Tween{T}.value"/> or its update callbacks.</summary>
    public QuaternionTween(Quaternion from, Quaternion to, float duration) : base(null, null, null, from, to, duration) { }

    /// <summary>A tween of a target's value: read when the tween begins, written on every step.</summary>
    public QuaternionTween(object? context, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration)
        : base(context, getter, setter, default!, to, duration) { }

    /// <summary>Adds a completion callback that receives this tween.</summary>
    public QuaternionTween OnDone(Action<QuaternionTween>? callback)
    {
        if (callback is not null) OnComplete(() => callback(this));
        return this;
    }

    protected override Quaternion Interpolate(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
}

/// <summary>A tween of a colour, component by component.</summary>
public sealed class ColorTween : Tween<Color>
{
    /// <summary>A tween of a plain value, read through <see cref="Tween{T}.value"/> or its update callbacks.</summary>
    public ColorTween(Color from, Color to, float duration) : base(null, null, null, from, to, duration) { }

    /// <summary>A tween of a target's value: read when the tween begins, written on every step.</summary>
    public ColorTween(object? context, Func<Color> getter, Action<Color> setter, Color to, float duration)
        : base(context, getter, setter, default!, to, duration) { }

    /// <summary>Adds a completion callback that receives this tween.</summary>
    public ColorTween OnDone(Action<ColorTween>? callback)
    {
        if (callback is not null) OnComplete(() => callback(this));
        return this;
    }

    protected override Color Interpolate(Color a, Color b, float t) => new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
}

/// <summary>A tween of a 32-bit colour, component by component.</summary>
public sealed class Color32Tween : Tween<Color32>
{
    /// <summary>A tween of a plain value, read through <see cref="Tween{T}.value"/> or its update callbacks.</summary>
    public Color32Tween(Color32 from, Color32 to, float duration) : base(null, null, null, from, to, duration) { }

    /// <summary>A tween of a target's value: read when the tween begins, written on every step.</summary>
    public Color32Tween(object? context, Func<Color32> getter, Action<Color32> setter, Color32 to, float duration)
        : base(context, getter, setter, default!, to, duration) { }

    /// <summary>Adds a completion callback that receives this tween.</summary>
    public Color32Tween OnDone(Action<Color32Tween>? callback)
    {
        if (callback is not null) OnComplete(() => callback(this));
        return this;
    }

    protected override Color32 Interpolate(Color32 a, Color32 b, float t) => Color32.Lerp(a, b, t);
}

/// <summary>A tween of a rectangle, position and size.</summary>
public sealed class RectTween : Tween<Rect>
{
    /// <summary>A tween of a plain value, read through <see cref="Tween{T}.value"/> or its update callbacks.</summary>
    public RectTween(Rect from, Rect to, float duration) : base(null, null, null, from, to, duration) { }

    /// <summary>A tween of a target's value: read when the tween begins, written on every step.</summary>
    public RectTween(object? context, Func<Rect> getter, Action<Rect> setter, Rect to, float duration)
        : base(context, getter, setter, default!, to, duration) { }

    /// <summary>Adds a completion callback that receives this tween.</summary>
    public RectTween OnDone(Action<RectTween>? callback)
    {
        if (callback is not null) OnComplete(() => callback(this));
        return this;
    }

    protected override Rect Interpolate(Rect a, Rect b, float t) => new Rect(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.width + (b.width - a.width) * t, a.height + (b.height - a.height) * t);
}
