namespace Kobalen.Engine;

/// <summary>What a camera clears in its viewport before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth; without a sky the background colour is used.</summary>
    Skybox = 1,
    /// <summary>Colour (to <see cref="Camera.backgroundColor"/>) and depth.</summary>
    SolidColor = 2,
    /// <summary>Only depth: the camera draws over what earlier cameras drew.</summary>
    Depth = 3,
    /// <summary>Nothing.</summary>
    Nothing = 4,
}

/// <summary>Extra textures a camera makes while it draws (flags).</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
    MotionVectors = 4,
}
