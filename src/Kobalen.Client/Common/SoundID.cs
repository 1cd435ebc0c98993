using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>The sound id an object's click plays.</summary>
public sealed class SoundID : Behaviour
{
    public int soundID;
}
