/*
 * Copies an object tree in two passes. CloneTree first makes the objects and components and notes
 * source and copy in a map; CopyFields then fills the registered fields, when references to
 * objects later in the tree can already be looked up. Instantiate runs both passes, then parents,
 * places and activates the result, while CopyDetached stops after the passes. The map lives for
 * one copy operation and also gives Instantiate its return value.
 */
using System.Collections;
using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// Deep copies of object trees. The copy gets the same objects, components (made by their registered
/// factories), registered field values and enabled flags; references to objects and components inside the
/// copied tree point to their copies, references outside it stay; arrays and lists are copied, not shared.
/// The copy is built inactive and activated once complete, so Awake sees every field already set.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// With a position, rotation and position are world values and a null rotation means identity,
    /// not the source's rotation. Without a position, the rotation argument is ignored.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldSpace, Vector3? position, Quaternion? rotation)
        where T : EngineObject
    {
        if (!EngineObject.IsAlive(original))
            throw new ArgumentException("The object to instantiate is null or destroyed.", nameof(original));
        // A component stands for its whole game object: the tree below that object is copied, and
        // the matching component of the copy is returned.
        var sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"{original.GetType().Name} cannot be instantiated.", nameof(original)),
        };

        var copyRoot = Copy(sourceRoot, out var map);
        copyRoot.SetActiveSelfSilently(false); // activated below, once placed
        copyRoot.name = sourceRoot.name + "(Clone)";

        var sourceTransform = sourceRoot.transform;
        var copyTransform = copyRoot.transform;
        // The false keeps the copy's local values under the new parent; the world pose, where
        // wanted, is set below.
        if (parent is null) SceneManager.AddRoot(SceneManager.ActiveSceneData, copyRoot);
        else copyTransform.SetParent(parent, false);

        if (position.HasValue)
        {
            copyTransform.SetPositionAndRotation(position.Value, rotation ?? Quaternion.Identity);
        }
        else if (parent is null || worldSpace)
        {
            copyTransform.SetPositionAndRotation(sourceTransform.position, sourceTransform.rotation);
            if (parent is not null)
            {
                // Keeps the source's world scale per axis under the new parent: world scale 6
                // under a parent scale of 2 gives local scale 3.
                var parentScale = parent.lossyScale;
                var worldScale = sourceTransform.lossyScale;
                copyTransform.localScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y),
                    Divide(worldScale.Z, parentScale.Z));
            }
        }

        // Comes last because activation can run callbacks, which should find the copy placed. A
        // source that is itself switched off leaves an inactive copy.
        if (sourceRoot.activeSelf) copyRoot.SetActive(true);
        return (T)map[original];
    }

    /// <summary>
    /// A copy of an object tree outside every scene, with the original's name and active flags and inactive in the
    /// hierarchy: no callback runs until it is placed or instantiated. Templates build on copies of models this way.
    /// </summary>
    public static GameObject CopyDetached(GameObject original) => Copy(original, out _);

    /// <summary>
    /// Fields wait until the whole tree exists; copied earlier, a reference to a later sibling
    /// would miss the map and keep pointing at the source.
    /// </summary>
    private static GameObject Copy(GameObject sourceRoot, out Dictionary<EngineObject, EngineObject> map)
    {
        // Keys compare by identity, so an equality defined by an object type cannot merge two
        // entries.
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var copyRoot = CloneTree(sourceRoot, map, pairs);
        foreach (var (source, copy) in pairs) CopyFields(source, copy, map);
        return copyRoot;
    }

    /// <summary>
    /// Builds one object, then recurses into its children, adding to the shared map and pairs; no
    /// registered field is copied here.
    /// </summary>
    private static GameObject CloneTree(GameObject source, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> pairs)
    {
        var copy = GameObject.CreateDetached(source.name);
        copy.tag = source.tag;
        copy.layer = source.layer;
        copy.SetActiveSelfSilently(source.activeSelf);
        map[source] = copy;
        // Must precede the reads of copy.transform below, so that the map and the pairs hold the
        // transform the copy ends up with.
        if (source.transform is RectTransform) copy.Attach(new RectTransform());
        map[source.transform] = copy.transform;
        pairs.Add((source.transform, copy.transform));

        foreach (var component in source.Components)
        {
            // The transform was paired above. A destroyed component gets no map entry, so fields
            // that refer to it keep the old reference.
            if (component is Transform || component.IsDestroyed) continue;
            var clone = ComponentTypes.Create(component.GetType());
            if (component is Behaviour sb) ((Behaviour)clone).enabled = sb.enabled;
            copy.Attach(clone);
            map[component] = clone;
            pairs.Add((component, clone));
        }
        foreach (var child in source.transform.Children)
        {
            if (child.IsDestroyed) continue;
            var childCopy = CloneTree(child.gameObject, map, pairs);
            copy.transform.AdoptDetachedChild(childCopy.transform);
        }
        return copy;
    }

    /// <summary>
    /// Reads each registered field from the source and writes its remapped value. An unregistered
    /// type only gets a warning, and its copy keeps the values its factory gave it.
    /// </summary>
    private static void CopyFields(Component source, Component copy, Dictionary<EngineObject, EngineObject> map)
    {
        var type = ComponentTypes.Of(source.GetType());
        if (type is null)
        {
            ComponentTypes.WarnUnregistered(source.GetType());
            return;
        }
        foreach (var field in type.Fields)
        {
            // The try is per field: a getter or setter that throws is logged, and the remaining
            // fields are still copied.
            try
            {
                field.Set(copy, Remap(field.Get(source), map));
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    /// <summary>
    /// Gives the value to store in the copy, recursing through arrays and lists so that references
    /// nested in them are redirected too.
    /// </summary>
    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject obj:
                return map.TryGetValue(obj, out var copy) ? copy : obj;
            case string:
                return value;
            case Array array:
            {
                // Clone keeps the element type, but its elements are still the source's references
                // until the loop replaces them.
                var result = (Array)array.Clone();
                for (int i = 0; i < result.Length; i++) result.SetValue(Remap(result.GetValue(i), map), i);
                return result;
            }
            // Matches List<> exactly; a class derived from it, or another collection, falls to the
            // default case and is shared.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var result = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) result.Add(Remap(item, map));
                return result;
            }
            default:
                // Numbers and structs pass through as they are, as do other objects, which source
                // and copy then share.
                return value;
        }
    }

    /// <summary>
    /// A parent flattened to zero on an axis yields scale 0 there instead of infinity or NaN.
    /// </summary>
    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;
}
