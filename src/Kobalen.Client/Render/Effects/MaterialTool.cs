using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>Built-in materials, and extra materials added to or removed from every skinned mesh of a model.</summary>
public static class MaterialTool
{
    public const string ResourceFolder = "Material/";

    /// <summary>The material at "Material/" + name of the built-in resources, or none.</summary>
    public static Material? LoadFromResource(string name) => Resources.Load<Material>(ResourceFolder + name);

    /// <summary>
    /// Appends the material to the list of every skinned mesh on the model and its active descendants that has at
    /// least one material (adding twice gives two entries).
    /// </summary>
    public static void AddMaterial(GameObject? model, Material? mat)
    {
        if (!model || mat is null) return;
        foreach (var skinned in model!.GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            var old = skinned.sharedMaterials;
            if (old.Length == 0) continue;
            var list = new Material?[old.Length + 1];
            old.CopyTo(list, 0);
            list[^1] = mat;
            skinned.sharedMaterials = list;
        }
    }

    /// <summary>Takes every occurrence of that material object off the skinned meshes of the model and its active descendants.</summary>
    public static void RemoveMaterial(GameObject? model, Material? mat)
    {
        if (!model || mat is null) return;
        foreach (var skinned in model!.GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            var old = skinned.sharedMaterials;
            if (Array.IndexOf(old, mat) < 0) continue;
            skinned.sharedMaterials = Array.FindAll(old, m => !ReferenceEquals(m, mat));
        }
    }
}

/// <summary>Switches its renderer between the materials the content prepared, by index.</summary>
public sealed class MaterialHolder : Behaviour
{
    public Renderer? Render;
    public Material?[]? Mats;

    public void SetRenderMat(int index)
    {
        if (Mats is null || index < 0 || index >= Mats.Length || !Render) return;
        Render!.sharedMaterial = Mats[index];
    }
}

/// <summary>Carries the object the scripts highlight.</summary>
public sealed class HighLightHelper : Behaviour
{
    public GameObject? highlight_obj;
}
