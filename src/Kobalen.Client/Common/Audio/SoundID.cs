using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// The sound id an object's click plays: the shell's click forwarding plays it as an effect in place of the
/// scripts' default button sound.
/// </summary>
public sealed class SoundID : Behaviour
{
    public int soundID = 201;
}
