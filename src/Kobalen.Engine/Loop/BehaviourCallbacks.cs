/*
 * Finds by reflection which callbacks a behaviour type, or a base class between it and Behaviour,
 * overrides; Of caches the answer per type, so later behaviours of that type cost only a lookup.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kobalen.Engine;

/// <summary>Which per-frame callbacks a behaviour type overrides, so the loop only calls those.</summary>
internal sealed class BehaviourCallbacks
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> s_cache = new();

    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool FixedUpdate { get; private init; }
    public bool DebugOverlay { get; private init; }

    public static BehaviourCallbacks Of(Type type) => s_cache.GetOrAdd(type, static t => new BehaviourCallbacks
    {
        Update = Overrides(t, "Update"),
        LateUpdate = Overrides(t, "LateUpdate"),
        FixedUpdate = Overrides(t, "FixedUpdate"),
        DebugOverlay = Overrides(t, "OnDebugOverlay", typeof(IDebugOverlay)),
    });

    private static bool Overrides(Type type, string method, params Type[] parameters)
    {
        var found = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        // GetMethod returns the most derived version, so a class that inherits Update from a
        // middle class still counts: DeclaringType is then the middle class.
        return found is not null && found.DeclaringType != typeof(Behaviour);
    }
}
