namespace Kobalen.Client.Common;

/// <summary>Language tables texts are looked up in.</summary>
public enum TextType
{
    INTERFACE = 0,
    HINT = 1,
    DESC = 2,
    BATTLE = 3,
    DIALOGUE = 4,
    TASK = 5,
    ARENA = 6,
    NPC = 7,
    KOBALENEGG = 8,
    ITEM = 9,
    UNIT = 10,
    SKILL = 11,
    ACTIVITY = 12,
    NAME = 13,
    REVIEW = 14,
}
