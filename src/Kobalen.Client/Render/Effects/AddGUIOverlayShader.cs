/*
 * Loads the overlay material in Awake, if no earlier instance has, and hands it to the UI graphics
 * below the object in Start. The material is static, so later instances reuse it.
 */
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Render;

/// <summary>Gives every text and image below its object one overlay material, loaded once per process.</summary>
public sealed class AddGUIOverlayShader : Behaviour
{
    public const string MaterialPath = "Material/MatOverlay";

    private static Material? s_overlayMaterial;

    /// <summary>
    /// Registers a reset that drops the static reference, after which the next Awake loads the
    /// material again.
    /// </summary>
    static AddGUIOverlayShader() => StaticRegistries.Register(() => s_overlayMaterial = null);

    /// <summary>The shared overlay material, once loaded.</summary>
    public static Material? OverlayMaterial => s_overlayMaterial;

    protected override void Awake()
    {
        if (s_overlayMaterial is not null) return;
        s_overlayMaterial = Resources.Load<Material>(MaterialPath);
        if (s_overlayMaterial is null) Debug.LogError("!!!AddGUIOverlayShader Error: Shader(UI/Overlay) not find!!!");
    }

    protected override void Start()
    {
        // The true argument takes in inactive children too; graphics added after Start are not
        // reached.
        foreach (var text in GetComponentsInChildren<Text>(true)) text.material = s_overlayMaterial;
        foreach (var image in GetComponentsInChildren<Image>(true)) image.material = s_overlayMaterial;
        foreach (var raw in GetComponentsInChildren<RawImage>(true)) raw.material = s_overlayMaterial;
    }
}
