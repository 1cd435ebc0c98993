namespace Kobalen.Client.UI;

/// <summary>The UI configuration tables, by type; a type is an index into the loaded tables.</summary>
public enum UIConfigTypeEnum
{
    Head = 0,
    Icon = 1,
    Skill = 2,
    UIOther = 3,
    Review = 4,
    Num = 5,
}
