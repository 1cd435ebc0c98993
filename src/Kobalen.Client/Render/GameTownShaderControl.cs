using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>
/// The hub town's hologram: adds and removes the scene's hologram material on a model's body renderers (those whose
/// object name holds "Body"). The instance made last is the one <see cref="GetInst"/> gives.
/// </summary>
public sealed class GameTownShaderControl : Behaviour
{
    private static GameTownShaderControl? s_instance;

    public Material? hologramMat;

    public static GameTownShaderControl? GetInst() => s_instance ? s_instance : null;

    protected override void Awake() => s_instance = this;

    /// <summary>Appends the hologram material to each body renderer of the model.</summary>
    public void AddHologramMaterial(GameObject? model)
    {
        if (!model) return;
        foreach (var renderer in CollectBodyRenderers(model!))
        {
            var old = renderer.sharedMaterials;
            var list = new Material?[old.Length + 1];
            old.CopyTo(list, 0);
            list[^1] = hologramMat;
            renderer.sharedMaterials = list;
        }
    }

    /// <summary>Takes off each body renderer the last material named as the hologram material (only that one).</summary>
    public void RemoveHologramMaterial(GameObject? model)
    {
        if (!model) return;
        string? name = hologramMat?.name;
        foreach (var renderer in CollectBodyRenderers(model!))
        {
            var list = new List<Material?>(renderer.sharedMaterials);
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (list[i] is not { } m || m.name != name) continue;
                list.RemoveAt(i);
                break;
            }
            renderer.sharedMaterials = list.ToArray();
        }
    }

    /// <summary>The renderers on the model and its active descendants whose object name holds "Body" (case-sensitive).</summary>
    public static List<Renderer> CollectBodyRenderers(GameObject model)
    {
        var bodies = new List<Renderer>();
        foreach (var renderer in model.GetComponentsInChildren<Renderer>())
            if (renderer.gameObject.name.Contains("Body", StringComparison.Ordinal)) bodies.Add(renderer);
        return bodies;
    }
}
