namespace Kobalen.Engine;

/// <summary>
/// A camera's own sky material, drawn behind everything when the camera clears with the sky (the backend clears a
/// sky camera with its background colour).
/// </summary>
public sealed class Skybox : Behaviour
{
    public Material? material { get; set; }
}

/// <summary>Lets a camera draw lens flares; held for the content's sake (the backend draws none).</summary>
public sealed class FlareLayer : Behaviour;
