/*
 * Turns game object trees into JSON in two passes that share one id table. The constructor walks
 * every root and numbers what will be written; WriteObject then descends the same tree, with
 * WriteComponent turning each component's registered fields into JSON. Because numbering is
 * finished before writing starts, a field may point forward to an object that appears later in the
 * output or under another root.
 */
using System.Text.Json.Nodes;

namespace Kobalen.Engine;

/// <summary>
/// Writes object trees in the format of <see cref="ObjectTreeJson"/>. Every object, transform and registered
/// component gets an id first, so that references inside the trees can be written; a reference to an asset
/// loaded from a bundle or the built-in resources names that asset. Unregistered components, and references that
/// can be named neither way, are logged and left out.
/// </summary>
internal sealed class ObjectTreeWriter
{
    private readonly string _source;
    /// <summary>
    /// Keys compare by identity, so an Equals override on an engine type cannot merge two objects
    /// into one id.
    /// </summary>
    private readonly Dictionary<EngineObject, long> _ids = new(ReferenceEqualityComparer.Instance);

    public ObjectTreeWriter(string source, IEnumerable<GameObject> roots)
    {
        _source = source;
        foreach (var root in roots) AssignIds(root);
    }

    /// <summary>
    /// The object must belong to a tree given to the constructor; otherwise the id lookup throws
    /// KeyNotFoundException. Tag, layer and active state are written only when they differ from the
    /// defaults tested here.
    /// </summary>
    public JsonObject WriteObject(GameObject go)
    {
        var json = new JsonObject { ["id"] = _ids[go], ["name"] = go.name };
        if (go.tag != GameObject.UntaggedTag) json["tag"] = go.tag;
        if (go.layer != 0) json["layer"] = go.layer;
        if (!go.activeSelf) json["active"] = false;
        json[go.transform is RectTransform ? "rectTransform" : "transform"] = WriteComponent(go.transform, null);

        var components = new JsonArray();
        foreach (var component in go.Components)
        {
            if (component is Transform || component.IsDestroyed) continue;
            var type = ComponentTypes.Of(component.GetType());
            if (type == null)
            {
                Debug.LogWarning($"{_source}: component {component.GetType().Name} of \"{go.name}\" is not registered; left out");
                continue;
            }
            components.Add(WriteComponent(component, type.Name));
        }
        if (components.Count > 0) json["components"] = components;

        var children = new JsonArray();
        foreach (var child in go.transform.Children)
            if (!child.IsDestroyed) children.Add(WriteObject(child.gameObject));
        if (children.Count > 0) json["children"] = children;
        return json;
    }

    private JsonObject WriteComponent(Component component, string? typeName)
    {
        var json = new JsonObject();
        if (typeName != null) json["type"] = typeName;
        json["id"] = _ids[component];
        if (component is Behaviour { enabled: false }) json["enabled"] = false;
        var type = ComponentTypes.Of(component.GetType());
        // Only a transform can get here unregistered, since WriteObject filters the others; it
        // keeps its id but has no "fields" entry.
        if (type == null) return json;
        var fields = new JsonObject();
        foreach (var field in type.Fields)
        {
            // Caught per field, so a value that cannot be written costs only that field and not
            // the whole component.
            try
            {
                fields[field.Name] = FieldJson.Write(field.Get(component), field.ValueType, WriteReference);
            }
            catch (FieldFormatException e)
            {
                Debug.LogWarning($"{_source}: {type.Name}.{field.Name} of \"{component.name}\": {e.Message}; left out");
            }
        }
        json["fields"] = fields;
        return json;
    }

    private JsonNode? WriteReference(EngineObject target)
    {
        // Ids are tried first, so a target inside the written trees is linked by id even if it
        // also has an asset origin.
        if (_ids.TryGetValue(target, out var id)) return new JsonObject { ["ref"] = id };
        if (AssetOrigin.Of(target) is { } origin)
            return origin.Bundle == null
                ? new JsonObject { ["asset"] = origin.Asset }
                : new JsonObject { ["bundle"] = origin.Bundle, ["asset"] = origin.Asset };
        Debug.LogWarning($"{_source}: {target} is outside the written objects and not loaded content; written as null");
        return null;
    }

    private void AssignIds(GameObject go)
    {
        // Count is read before the entry is added, so ids start at 1. A root with a transform and
        // one registered component takes 1 to 3, and its first child gets 4.
        _ids[go] = _ids.Count + 1;
        // This filter must accept every component WriteObject writes, or the lookup in
        // WriteComponent throws.
        foreach (var component in go.Components)
            if (!component.IsDestroyed && (component is Transform || ComponentTypes.Of(component.GetType()) != null))
                _ids[component] = _ids.Count + 1;
        foreach (var child in go.transform.Children)
            if (!child.IsDestroyed) AssignIds(child.gameObject);
    }
}
