using System.Text.Json.Nodes;

namespace Kobalen.Engine;

/// <summary>
/// Builds the objects of one template or scene file (see <see cref="ObjectTreeJson"/> for the format) in two
/// passes: <see cref="ReadObject"/> makes the objects and components and notes their ids, then
/// <see cref="ApplyFields"/> sets the fields, so that a reference may name any object of the file. The objects
/// are made outside every scene and inactive in the hierarchy: no callback runs until the caller places them.
/// An object that cannot be built (its model is missing, or a node path finds nothing) is logged as an error and
/// left out whole, with its children: its ids and fields are withdrawn, so references to it stay empty.
/// </summary>
internal sealed class ObjectTreeReader
{
    private const string DefaultName = "GameObject";

    private readonly string _source;
    private readonly Func<string, Type, object?>? _sameContainer;
    private readonly Dictionary<long, EngineObject> _ids = new();
    private readonly List<long> _idOrder = new();
    private readonly List<(Component Component, ComponentType Type, JsonObject Fields, string Path)> _pending = new();

    /// <param name="source">Names the file in log lines ("Template \"x\"").</param>
    /// <param name="sameContainer">Loads assets named without a bundle; null resolves none.</param>
    public ObjectTreeReader(string source, Func<string, Type, object?>? sameContainer)
    {
        _source = source;
        _sameContainer = sameContainer;
    }

    /// <summary>
    /// Makes an object with its components and children; its fields wait for <see cref="ApplyFields"/>. Null when
    /// the object cannot be built (the error is logged).
    /// </summary>
    public GameObject? ReadObject(JsonObject node, string defaultName = DefaultName) => ReadObject(node, defaultName, string.Empty);

    private GameObject? ReadObject(JsonObject node, string defaultName, string parentPath)
    {
        var name = Text(node["name"], "name", parentPath) ?? defaultName;
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        var (pendingMark, idMark) = (_pending.Count, _idOrder.Count);
        GameObject go;
        if (node.TryGetPropertyValue("model", out var modelNode))
        {
            if (Model(modelNode, path) is not { } model) return Fail(null, pendingMark, idMark);
            go = ObjectCloner.CopyDetached(model);
            go.name = name;
        }
        else go = GameObject.CreateDetached(name);
        if (Text(node["tag"], "tag", path) is { } tag) go.tag = tag;
        ReadLayer(go, node["layer"], path);
        go.SetActiveSelfSilently(Flag(node["active"], "active", path) ?? true);
        Register(node["id"], go, path);

        var rect = node["rectTransform"] as JsonObject;
        if (rect != null) go.Attach(new RectTransform());
        if ((rect ?? node["transform"] as JsonObject) is { } transform)
            ReadComponentEntry(go.transform, transform, path);
        ReadComponents(go, node["components"], path);

        foreach (var entry in Items(node["children"], "children", path))
        {
            if (entry is JsonObject child)
            {
                if (ReadObject(child, DefaultName, path) is { } built) go.transform.AdoptDetachedChild(built.transform);
            }
            else Warn(path, "a child entry is not an object; skipped");
        }

        // Nodes of the object's tree (a model's, or its children's) found by path, with components added to them.
        foreach (var entry in Items(node["nodes"], "nodes", path))
        {
            if (entry is not JsonObject nodeEntry || Text(nodeEntry["path"], "path", path) is not { } nodePath)
            {
                Warn(path, "a node entry needs a \"path\"; skipped");
                continue;
            }
            if (go.transform.Find(nodePath) is not { } target)
            {
                Debug.LogError($"{_source}, object \"{path}\": no node at \"{nodePath}\"; the object is left out");
                return Fail(go, pendingMark, idMark);
            }
            ReadComponents(target.gameObject, nodeEntry["components"], path + "/" + nodePath);
        }
        return go;
    }

    /// <summary>The model an object copies ({"asset": a} of the same container or {"bundle": b, "asset": a}); null, logged, when absent.</summary>
    private GameObject? Model(JsonNode? node, string path)
    {
        if (node is JsonObject reference && AssetJson.String(reference["asset"]) is { Length: > 0 } asset)
        {
            var bundle = AssetJson.String(reference["bundle"]);
            var loaded = string.IsNullOrEmpty(bundle) ? _sameContainer?.Invoke(asset, typeof(GameObject)) : ObjectTreeJson.ResolveAsset(bundle, asset, typeof(GameObject));
            if (loaded is GameObject model && EngineObject.IsAlive(model)) return model;
            Debug.LogError($"{_source}, object \"{path}\": model \"{asset}\"{(string.IsNullOrEmpty(bundle) ? string.Empty : $" of bundle \"{bundle}\"")} not found; the object is left out");
            return null;
        }
        Debug.LogError($"{_source}, object \"{path}\": \"model\" needs {{\"asset\": name}} or {{\"bundle\": b, \"asset\": name}}, not {node?.ToJsonString() ?? "null"}; the object is left out");
        return null;
    }

    /// <summary>Withdraws what an object that cannot be built has noted so far and destroys what it made.</summary>
    private GameObject? Fail(GameObject? go, int pendingMark, int idMark)
    {
        _pending.RemoveRange(pendingMark, _pending.Count - pendingMark);
        for (int i = idMark; i < _idOrder.Count; i++) _ids.Remove(_idOrder[i]);
        _idOrder.RemoveRange(idMark, _idOrder.Count - idMark);
        if (go is not null) EngineObject.DestroyImmediate(go);
        return null;
    }

    private void ReadComponents(GameObject go, JsonNode? components, string path)
    {
        foreach (var entry in Items(components, "components", path))
        {
            if (entry is not JsonObject component)
            {
                Warn(path, "a component entry is not an object; skipped");
                continue;
            }
            var typeName = Text(component["type"], "type", path);
            var type = typeName == null ? null : ComponentTypes.Find(typeName);
            if (type == null || typeof(Transform).IsAssignableFrom(type.Type))
            {
                Warn(path, type == null
                    ? $"unknown component type \"{typeName}\"; skipped"
                    : $"a {typeName} goes in \"transform\" or \"rectTransform\", not in \"components\"; skipped");
                continue;
            }
            var created = type.Create();
            if (Flag(component["enabled"], "enabled", path) == false && created is Behaviour behaviour) behaviour.enabled = false;
            go.Attach(created);
            ReadComponentEntry(created, component, path);
        }
    }

    /// <summary>Sets the noted fields, in the order the components were read and each type declares its fields.</summary>
    public void ApplyFields()
    {
        foreach (var (component, type, fields, path) in _pending)
        {
            foreach (var field in type.Fields)
            {
                if (!fields.TryGetPropertyValue(field.Name, out var value)) continue;
                try
                {
                    var read = IsCollection(field.ValueType) ? (Func<JsonObject, Type, object?>)((n, t) => ReadEntryReference(n, t, type, field, path)) : ReadReference;
                    field.Set(component, FieldJson.Read(value, field.ValueType, read));
                }
                catch (FieldFormatException e)
                {
                    Warn(path, $"{type.Name}.{field.Name}: {e.Message}; skipped");
                }
                catch (Exception e) when (e is InvalidCastException or ArgumentException or InvalidOperationException)
                {
                    Warn(path, $"{type.Name}.{field.Name} refused its value: {e.Message}");
                }
            }
            foreach (var (name, _) in fields)
                if (type.FindField(name) == null)
                    Warn(path, $"{type.Name} has no serialised field \"{name}\"; skipped");
        }
        _pending.Clear();
    }

    private static bool IsCollection(Type type) =>
        (type.IsArray && type.GetArrayRank() == 1) || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>));

    /// <summary>
    /// An entry of a list or array of references: one that names an object the file does not hold (a component of
    /// a type this client does not know, or an object left out) is left empty, so that the rest of the list stays.
    /// </summary>
    private object? ReadEntryReference(JsonObject node, Type wanted, ComponentType type, ComponentField field, string path)
    {
        try
        {
            return ReadReference(node, wanted);
        }
        catch (MissingReferenceException e)
        {
            Warn(path, $"{type.Name}.{field.Name}: {e.Message}; the entry is left empty");
            return null;
        }
    }

    private void ReadComponentEntry(Component component, JsonObject entry, string path)
    {
        Register(entry["id"], component, path);
        var type = ComponentTypes.Of(component.GetType());
        if (type == null || entry["fields"] is not JsonObject fields) return;
        _pending.Add((component, type, fields, path));
    }

    /// <summary>
    /// A reference inside the file ({"ref": id}, or {"ref": id, "path": p} for a node below that object) or to an
    /// asset ({"bundle": b, "asset": a} or {"asset": a}).
    /// </summary>
    private object? ReadReference(JsonObject node, Type wanted)
    {
        if (node.TryGetPropertyValue("ref", out var refNode))
        {
            if (refNode is not JsonValue v || !v.TryGetValue<long>(out var id))
                throw new FieldFormatException($"\"ref\" needs a number, not {refNode?.ToJsonString() ?? "null"}");
            if (!_ids.TryGetValue(id, out var target)) throw new MissingReferenceException($"no object or component has the id {id}");
            if (node["path"] is { } pathNode)
            {
                // A node below the object of that id, by a path of child names ("Root/Head/Face"), as a model names its nodes.
                if (AssetJson.String(pathNode) is not { } nodePath) throw new FieldFormatException($"\"path\" needs a string, not {pathNode.ToJsonString()}");
                var below = target switch { GameObject g => g.transform, Component c => c.transform, _ => null };
                target = below?.Find(nodePath)?.gameObject ?? throw new FieldFormatException($"the object of id {id} has no node at \"{nodePath}\"");
            }
            return Adapt(target, wanted) ?? throw new FieldFormatException($"the object of id {id} gives no {wanted.Name}");
        }
        var asset = AssetJson.String(node["asset"]);
        if (string.IsNullOrEmpty(asset)) throw new FieldFormatException("a reference needs \"ref\" or \"asset\"");
        var bundle = AssetJson.String(node["bundle"]);
        var loaded = string.IsNullOrEmpty(bundle) ? _sameContainer?.Invoke(asset, wanted) : ObjectTreeJson.ResolveAsset(bundle, asset, wanted);
        if (loaded != null && wanted.IsInstanceOfType(loaded)) return loaded;
        Debug.LogWarning($"{_source}: asset \"{asset}\"{(string.IsNullOrEmpty(bundle) ? string.Empty : $" of bundle \"{bundle}\"")} ({wanted.Name}) not found; left empty");
        return null;
    }

    private static EngineObject? Adapt(EngineObject target, Type wanted)
    {
        if (wanted.IsInstanceOfType(target)) return target;
        if (target is GameObject go && typeof(Component).IsAssignableFrom(wanted)) return go.GetComponent(wanted);
        if (target is Component c && wanted == typeof(GameObject)) return c.gameObject;
        return null;
    }

    private void Register(JsonNode? idNode, EngineObject target, string path)
    {
        if (idNode == null) return;
        if (idNode is not JsonValue v || !v.TryGetValue<long>(out var id))
        {
            Warn(path, $"\"id\" needs a number, not {idNode.ToJsonString()}");
            return;
        }
        if (_ids.TryAdd(id, target)) _idOrder.Add(id);
        else Warn(path, $"the id {id} is already taken; this one is ignored");
    }

    private void ReadLayer(GameObject go, JsonNode? node, string path)
    {
        switch (node)
        {
            case null:
                return;
            case JsonValue v when v.TryGetValue<string>(out var name):
                var layer = LayerMask.NameToLayer(name);
                if (layer >= 0) go.layer = layer;
                else Warn(path, $"there is no layer \"{name}\"");
                return;
            case JsonValue v when v.TryGetValue<int>(out var number) && number is >= 0 and <= 31:
                go.layer = number;
                return;
            default:
                Warn(path, $"\"layer\" needs a layer number from 0 to 31 or a layer name, not {node.ToJsonString()}");
                return;
        }
    }

    private string? Text(JsonNode? node, string member, string path)
    {
        if (node == null) return null;
        if (node is JsonValue v && v.TryGetValue<string>(out var text)) return text;
        Warn(path, $"\"{member}\" needs a string, not {node.ToJsonString()}");
        return null;
    }

    private bool? Flag(JsonNode? node, string member, string path)
    {
        if (node == null) return null;
        if (node is JsonValue v && v.TryGetValue<bool>(out var flag)) return flag;
        Warn(path, $"\"{member}\" needs true or false, not {node.ToJsonString()}");
        return null;
    }

    private JsonArray Items(JsonNode? node, string member, string path)
    {
        if (node is JsonArray array) return array;
        if (node != null) Warn(path, $"\"{member}\" needs an array");
        return [];
    }

    private void Warn(string path, string message) =>
        Debug.LogWarning(path.Length == 0 ? $"{_source}: {message}" : $"{_source}, object \"{path}\": {message}");
}

/// <summary>A reference names an id that no object or component of the file holds.</summary>
internal sealed class MissingReferenceException(string message) : FieldFormatException(message);
