namespace Kobalen.Engine;

/// <summary>The programs a backend draws with; a shader name maps to one of them.</summary>
public enum ShaderProgram
{
    Lit,
    Unlit,
    Toon,
    ToonHair,
    Transparent,
    Additive,
    UIOverlay,
    UIGray,
    Blur,
    Hologram,
    DepthOnly,
    Projector,
    RapidBlur,
    Evolution,
    ShadowCaster,
    ProjectorShadow,
    UnderWaterFog,
    Reflective,
    ParticleMask,
}

/// <summary>What the engine knows of a named shader: its program, default queue, render type, level of detail, passes and fallback.</summary>
public sealed record ShaderDescription(ShaderProgram Program, int RenderQueue, string RenderType, int LevelOfDetail, int PassCount,
    string? Fallback, IReadOnlyList<string> Keywords);

/// <summary>
/// The shaders by name. Several names (the content's and the engine's own) share one program. A shader whose
/// level of detail is above the global or its own maximum draws with its fallback. Names not listed draw as "Standard".
/// </summary>
public static class ShaderLibrary
{
    public const string Standard = "Standard";

    public const string EvolutionShader = "Kobalen/Character/Evolution";

    /// <summary>The float the evolution program blends by, 0 (its lit colour) to 1 (all glow).</summary>
    public const string EvolutionValue = "_EvolutionValue";

    private static readonly Dictionary<string, ShaderDescription> s_known = new(StringComparer.Ordinal);

    static ShaderLibrary()
    {
        StaticRegistries.Register(ResetWarnings);
        var lit = new ShaderDescription(ShaderProgram.Lit, 2000, "Opaque", 200, 1, "Unlit/Texture", []);
        foreach (var name in new[] { Standard, "Legacy Shaders/Diffuse", "Kobalen/Lit", "Mobile/Diffuse" }) s_known[name] = lit;
        var unlit = new ShaderDescription(ShaderProgram.Unlit, 2000, "Opaque", 100, 1, null, []);
        foreach (var name in new[] { "Unlit/Texture", "Unlit/Color", "Kobalen/Unlit", "Mobile/Unlit" }) s_known[name] = unlit;
        s_known["Unlit/Transparent"] = unlit with { Program = ShaderProgram.Transparent, RenderQueue = 3000, RenderType = "Transparent" };
        var toon = new ShaderDescription(ShaderProgram.Toon, 2000, "Opaque", 300, 1, Standard, ["_ORTHOGRAPHIC"]);
        s_known["VaskGame/Character/Standard_Toon_light"] = toon;
        s_known["VaskGame/Character/Standard_Toon_Hair_light"] = toon with { Program = ShaderProgram.ToonHair };
        var transparent = new ShaderDescription(ShaderProgram.Transparent, 3000, "Transparent", 100, 1, null, []);
        foreach (var name in new[] { "Particles/Alpha Blended", "Kobalen/Effect/Transparent", "Legacy Shaders/Particles/Alpha Blended" }) s_known[name] = transparent;
        var additive = transparent with { Program = ShaderProgram.Additive };
        foreach (var name in new[] { "Particles/Additive", "Kobalen/Effect/Additive", "Legacy Shaders/Particles/Additive", "Mobile/Particles/Additive" }) s_known[name] = additive;
        var overlay = new ShaderDescription(ShaderProgram.UIOverlay, 4000, "Transparent", 100, 1, null, []);
        foreach (var name in new[] { "Kobalen/UI/Overlay", "UI/Default" }) s_known[name] = overlay;
        // The canvas's grey quads (CanvasShaders.Gray) and meshes with the same shader look alike.
        var gray = new ShaderDescription(ShaderProgram.UIGray, 3000, "Transparent", 100, 1, null, []);
        foreach (var name in new[] { "Kobalen/UI/Gray", CanvasShaders.Gray }) s_known[name] = gray;
        // The canvas draws the mask switch with its own program (CanvasShaders.MaskSwitch); a mesh draws it as an overlay.
        s_known[CanvasShaders.MaskSwitch] = overlay with { RenderQueue = 3000 };
        s_known["Kobalen/Blur"] = new ShaderDescription(ShaderProgram.Blur, 2000, "Opaque", 100, 3, null, []);
        // The blurred background snapshot's three passes: a copy at an offset, then vertical and horizontal taps.
        s_known["VaskGame/Efx/RapidBlurEffect"] = new ShaderDescription(ShaderProgram.RapidBlur, 2000, "Opaque", 100, 3, null, []);
        s_known["Kobalen/Hologram"] = new ShaderDescription(ShaderProgram.Hologram, 3000, "Transparent", 200, 1, "Kobalen/Effect/Additive", []);
        s_known["Kobalen/DepthOnly"] = new ShaderDescription(ShaderProgram.DepthOnly, 2000, "Opaque", 100, 1, null, []);
        s_known["Kobalen/Projector"] = new ShaderDescription(ShaderProgram.Projector, 3000, "Transparent", 100, 1, null, []);
        // A character's evolution material: its lit colour goes over to a glow as "_EvolutionValue" runs from 0 to 1.
        s_known[EvolutionShader] = new ShaderDescription(ShaderProgram.Evolution, 2000, "Opaque", 200, 1, Standard, []);
        // Projected shadows: casters drawn as solid coverage into the shadow texture (replacing opaque materials),
        // and the projector's pass that darkens what the texture covers.
        s_known[ShadowCasterName] = new ShaderDescription(ShaderProgram.ShadowCaster, 2000, "Opaque", 100, 1, null, []);
        s_known["Kobalen/ProjectorShadow"] = new ShaderDescription(ShaderProgram.ProjectorShadow, 3000, "Transparent", 100, 1, null, []);
        s_known["Hidden/UnderWaterFog"] = new ShaderDescription(ShaderProgram.UnderWaterFog, 2000, "Opaque", 100, 1, null, []);
        s_known["Kobalen/Reflective"] = new ShaderDescription(ShaderProgram.Reflective, 2000, "Opaque", 200, 1, "Unlit/Texture", []);
        // The image that marks a panel's clipping area for particles (it writes the area, draws nothing).
        s_known[ParticleMaskName] = new ShaderDescription(ShaderProgram.ParticleMask, 3000, "Transparent", 100, 1, null, []);
    }

    /// <summary>The program that draws shadow casters into a projector's shadow texture.</summary>
    public const string ShadowCasterName = "Kobalen/ShadowCaster";

    /// <summary>The program of the UI image that marks where masked particles may draw.</summary>
    public const string ParticleMaskName = "Kobalen/UI/ParticleMask";

    private static readonly HashSet<string> s_warned = new(StringComparer.Ordinal);

    /// <summary>
    /// Called for each material a camera draws: a shader name the library does not know (drawn as "Standard") is
    /// logged once as a warning, naming it.
    /// </summary>
    public static void NoteDrawn(Shader? shader)
    {
        if (shader is null || s_known.ContainsKey(shader.name)) return;
        bool first;
        lock (s_warned) first = s_warned.Add(shader.name);
        if (first) Debug.LogWarning("Unknown shader \"" + shader.name + "\" is drawn as " + Standard);
    }

    /// <summary>Forgets the names already warned of (a new loop warns again).</summary>
    internal static void ResetWarnings()
    {
        lock (s_warned) s_warned.Clear();
    }

    /// <summary>Every listed name.</summary>
    public static IEnumerable<string> Names => s_known.Keys;

    /// <summary>The description of a name; "Standard"'s for names not listed.</summary>
    public static ShaderDescription Describe(string name) => s_known.TryGetValue(name, out var d) ? d : s_known[Standard];

    public static bool IsKnown(string name) => s_known.ContainsKey(name);

    /// <summary>Adds or replaces a name (effects of later subsystems add theirs).</summary>
    public static void Register(string name, ShaderDescription description) => s_known[name] = description;
}
