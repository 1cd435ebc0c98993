namespace Kobalen.Client.Timeline;

/// <summary>How a battle timeline is played.</summary>
public enum PlayTimeLineMode
{
    DEFAULT_MODE = 0,
    DUNGEON_MODE = 1,
}
