namespace Kobalen.Client.Common;

/// <summary>Audio channels.</summary>
public enum SoundType
{
    BGM = 0,
    SE = 1,
    Skill = 2,
}
