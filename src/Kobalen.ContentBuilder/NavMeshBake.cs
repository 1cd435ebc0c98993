using System.Numerics;
using System.Text.Json.Nodes;
using Kobalen.Engine;
using Kobalen.Engine.AI;

namespace Kobalen.ContentBuilder;

/// <summary>
/// Bakes the navigation mesh of a template or scene whose objects carry "NavMeshSource" (walkable ground, or
/// with "walkable": false an obstacle) or a carving "NavMeshObstacle", and adds it to the tree as an object
/// "NavMesh" with a "NavMeshSurface": as the first child of the template's root (in the root's own space), or
/// as the first root of the scene. An object's box is its box collider's, else its cube, plane or sphere mesh's.
/// </summary>
internal static class NavMeshBake
{
    public const string ObjectName = "NavMesh";
    private const float CellSize = 0.25f;
    private const float AgentRadius = 0.4f;

    /// <summary>The tree with its mesh added, or null when nothing in it is marked for the bake.</summary>
    public static JsonNode? Bake(JsonNode tree)
    {
        var walkable = new List<NavMeshBakeBox>();
        var obstacles = new List<NavMeshBakeBox>();
        if (tree["root"] is JsonObject root)
        {
            // The template's own pose is where it is placed later: the mesh is baked in its space.
            foreach (var child in Children(root)) Collect(child, Matrix4x4.Identity, walkable, obstacles);
            CollectOwn(root, Matrix4x4.Identity, walkable, obstacles);
        }
        else if (tree["roots"] is JsonArray roots)
        {
            foreach (var r in roots.OfType<JsonObject>()) Collect(r, Matrix4x4.Identity, walkable, obstacles);
        }
        if (walkable.Count == 0) return null;
        var data = NavMeshBaker.Bake(walkable, obstacles, CellSize, AgentRadius);
        var surface = new JsonObject
        {
            ["id"] = NextId(tree),
            ["name"] = ObjectName,
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = nameof(NavMeshSurface),
                ["fields"] = new JsonObject
                {
                    ["vertices"] = new JsonArray(data.vertices.Select(v => (JsonNode)new JsonArray(v.X, v.Y, v.Z)).ToArray()),
                    ["polygonSizes"] = new JsonArray(data.polygonSizes.Select(s => (JsonNode)s).ToArray()),
                    ["indices"] = new JsonArray(data.indices.Select(i => (JsonNode)i).ToArray()),
                },
            }),
        };
        var result = tree.DeepClone();
        if (result["root"] is JsonObject r2)
        {
            // First, so that the mesh is there when the agents among the other children wake.
            if (r2["children"] is not JsonArray children) r2["children"] = children = new JsonArray();
            children.Insert(0, surface);
        }
        else ((JsonArray)result["roots"]!).Insert(0, surface);
        return result;
    }

    private static IEnumerable<JsonObject> Children(JsonObject o) => (o["children"] as JsonArray ?? []).OfType<JsonObject>();

    private static void Collect(JsonObject o, Matrix4x4 parent, List<NavMeshBakeBox> walkable, List<NavMeshBakeBox> obstacles)
    {
        var world = LocalMatrix(o) * parent;
        CollectOwn(o, world, walkable, obstacles);
        foreach (var child in Children(o)) Collect(child, world, walkable, obstacles);
    }

    private static void CollectOwn(JsonObject o, Matrix4x4 world, List<NavMeshBakeBox> walkable, List<NavMeshBakeBox> obstacles)
    {
        var components = (o["components"] as JsonArray ?? []).OfType<JsonObject>().ToList();
        JsonObject? Component(string type) => components.FirstOrDefault(c => (string?)c["type"] == type);
        var source = Component("NavMeshSource");
        var obstacle = Component("NavMeshObstacle");
        bool isWalkable = source is not null && (source["fields"]?["walkable"]?.GetValue<bool>() ?? true);
        bool carves = (source is not null && !isWalkable) || (obstacle?["fields"]?["carving"]?.GetValue<bool>() ?? false);
        if (!isWalkable && !carves) return;
        if (Box(Component("BoxCollider"), Component("MeshFilter")) is not { } box) return;
        (isWalkable ? walkable : obstacles).Add(new NavMeshBakeBox(world, box.Center, box.Size));
    }

    private static (Vector3 Center, Vector3 Size)? Box(JsonObject? collider, JsonObject? filter)
    {
        if (collider is not null)
            return (Vector(collider["fields"]?["center"], Vector3.Zero), Vector(collider["fields"]?["size"], Vector3.One));
        return (string?)filter?["fields"]?["primitive"] switch
        {
            "Cube" or "Sphere" => (Vector3.Zero, Vector3.One),
            "Plane" => (Vector3.Zero, new Vector3(10f, 0f, 10f)),
            _ => null,
        };
    }

    private static Matrix4x4 LocalMatrix(JsonObject o)
    {
        var fields = (o["transform"] ?? o["rectTransform"])?["fields"];
        var position = Vector(fields?["localPosition"], Vector3.Zero);
        var scale = Vector(fields?["localScale"], Vector3.One);
        var rotation = fields?["localRotation"] is JsonArray { Count: 4 } q
            ? Quaternion.Normalize(new Quaternion(q[0]!.GetValue<float>(), q[1]!.GetValue<float>(), q[2]!.GetValue<float>(), q[3]!.GetValue<float>()))
            : Quaternion.Identity;
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
    }

    private static Vector3 Vector(JsonNode? node, Vector3 fallback) =>
        node is JsonArray { Count: 3 } a ? new Vector3(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>()) : fallback;

    private static int NextId(JsonNode tree)
    {
        int max = 0;
        void Walk(JsonNode? n)
        {
            switch (n)
            {
                case JsonObject o:
                    if (o["id"] is JsonValue v && v.TryGetValue<int>(out int id)) max = Math.Max(max, id);
                    foreach (var (_, child) in o) Walk(child);
                    break;
                case JsonArray a:
                    foreach (var child in a) Walk(child);
                    break;
            }
        }
        Walk(tree);
        return max + 1;
    }
}
