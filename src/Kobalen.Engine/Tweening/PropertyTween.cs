using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kinetic.Tweening;

/// <summary>
/// Makes the tweens of engine objects' properties: each one starts from the property's value when it begins and is
/// bound to its target, so it is dropped when the target is destroyed (with the runner's guard on).
/// </summary>
public static class PropertyTween
{
    private static readonly Dictionary<(Type, string), (Func<object, float> Get, Action<object, float> Set)> s_floats = new();

    static PropertyTween()
    {
        RegisterFloat<CanvasGroup>("alpha", g => g.alpha, (g, v) => g.alpha = v);
        RegisterFloat<AudioSource>("volume", s => s.volume, (s, v) => s.volume = v);
        RegisterFloat<AudioSource>("pitch", s => s.pitch, (s, v) => s.pitch = v);
        RegisterFloat<Slider>("value", s => s.value, (s, v) => s.value = v);
        RegisterFloat<Scrollbar>("value", s => s.value, (s, v) => s.value = v);
        RegisterFloat<Scrollbar>("size", s => s.size, (s, v) => s.size = v);
        RegisterFloat<Image>("fillAmount", i => i.fillAmount, (i, v) => i.fillAmount = v);
    }

    /// <summary>Makes a float property of a type reachable by name for <see cref="Float"/>.</summary>
    public static void RegisterFloat<T>(string name, Func<T, float> get, Action<T, float> set) where T : class =>
        s_floats[(typeof(T), name)] = (o => get((T)o), (o, v) => set((T)o, v));

    public static Vector2Tween AnchoredPosition(RectTransform target, Vector2 to, float duration) =>
        new(target, () => target.anchoredPosition, v => target.anchoredPosition = v, to, duration);

    public static Vector3Tween LocalPosition(Transform target, Vector3 to, float duration) =>
        new(target, () => target.localPosition, v => target.localPosition = v, to, duration);

    public static Vector3Tween Position(Transform target, Vector3 to, float duration) =>
        new(target, () => target.position, v => target.position = v, to, duration);

    public static QuaternionTween Rotation(Transform target, Quaternion to, float duration) =>
        new(target, () => target.rotation, v => target.rotation = v, to, duration);

    public static Vector3Tween LocalScale(Transform target, Vector3 to, float duration) =>
        new(target, () => target.localScale, v => target.localScale = v, to, duration);

    /// <summary>Tweens the colour property <paramref name="property"/> of a material.</summary>
    public static ColorTween MaterialColor(Material target, string property, Color to, float duration) =>
        new(target, () => target.GetColor(property), v => target.SetColor(property, v), to, duration);

    public static FloatTween Alpha(CanvasGroup target, float to, float duration) => Float(target, "alpha", to, duration);

    /// <summary>
    /// Tweens the float property <paramref name="property"/> of <paramref name="target"/>: a material's property of
    /// that name, or a property registered for the target's type (or a base type).
    /// </summary>
    public static FloatTween Float(object target, string property, float to, float duration)
    {
        if (target is Material material)
            return new FloatTween(target, () => material.GetFloat(property), v => material.SetFloat(property, v), to, duration);
        for (var type = target.GetType(); type is not null; type = type.BaseType)
            if (s_floats.TryGetValue((type, property), out var access))
                return new FloatTween(target, () => access.Get(target), v => access.Set(target, v), to, duration);
        throw new ArgumentException($"{target.GetType().Name} has no float property '{property}' to tween", nameof(property));
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds, bound to <paramref name="context"/>.</summary>
    public static ActionTask DelayedCall(object? context, float delay, Action action) => new(context, delay, action);

    /// <summary>A new, empty chain.</summary>
    public static TweenChain Chain() => new();

    /// <summary>Kills every tween bound to <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => TweenRunner.Kill(target, complete);
}
