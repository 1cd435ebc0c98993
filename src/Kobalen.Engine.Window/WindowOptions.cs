namespace Kobalen.Engine.Window;

/// <summary>How <see cref="RaylibBackend"/> opens its window.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Kobalen";

    public int Width { get; init; } = 1334;

    public int Height { get; init; } = 750;

    public bool Resizable { get; init; } = true;

    /// <summary>
    /// A device screen to emulate (a phone's 2400 × 1080, say): the screen the game sees has this native size, drawn
    /// scaled into the window; null takes the window's own size.
    /// </summary>
    public (int Width, int Height)? ScreenSize { get; init; }

    /// <summary>Frame rate used while <see cref="Application.targetFrameRate"/> asks for the platform default (-1).</summary>
    public int DefaultFrameRate { get; init; } = 60;

    /// <summary>Try to open a sound device; without one (or when false) sounds are silently skipped.</summary>
    public bool Audio { get; init; } = true;
}
