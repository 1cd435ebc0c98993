namespace Kobalen.Client.Timeline;

/// <summary>How a timeline treats its camera animation.</summary>
public enum CameraAnimMode
{
    PLAY = 0,
    RANDOM = 1,
    SKIP = 2,
}
