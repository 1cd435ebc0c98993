namespace Kobalen.Client.Assets;

/// <summary>Root objects that pooled objects are kept under.</summary>
public enum PoolRootType
{
    ACTOR = 0,
    SKILL = 1,
    OTHER = 2,
}
