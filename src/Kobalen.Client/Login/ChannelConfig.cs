namespace Kobalen.Client.Login;

/// <summary>
/// An authored table of channels that show their own update-screen background while in review: per channel the
/// atlas and sprite of that background. The client itself reads none of it.
/// </summary>
public sealed class ChannelConfig
{
    public sealed class SpecialChannel
    {
        public int channelID;
        public string reviewUpdateBgAtals = string.Empty;
        public string reviewUpdateBgSprite = string.Empty;

        public override string ToString() =>
            "[ID]:" + channelID + "[reviewUpdateBgAtals]:" + reviewUpdateBgAtals + "[reviewUpdateBgSprite]:" + reviewUpdateBgSprite;
    }

    public List<SpecialChannel> channels = new();
}
