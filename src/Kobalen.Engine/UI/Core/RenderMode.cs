namespace Kobalen.Engine.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum RenderMode
{
    /// <summary>Over everything, in screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>On a plane at a distance in front of a camera, filling its view.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>A rectangle in the scene, seen through a camera.</summary>
    WorldSpace = 2,
}
