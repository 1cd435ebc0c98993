using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>The component types of the common services that scenes and templates may carry.</summary>
public static class CommonComponentTypes
{
    /// <summary>Registers the types with the engine; calling it again changes nothing.</summary>
    public static void Register()
    {
        ComponentTypes.Register(nameof(DebugLog), () => new DebugLog())
            .Field(nameof(DebugLog.isShowMessageOnScreen), d => d.isShowMessageOnScreen, (d, v) => d.isShowMessageOnScreen = v);
        ComponentTypes.Register(nameof(FriendChatTools), () => new FriendChatTools());
        ComponentTypes.Register(nameof(DelayTimeRemove), () => new DelayTimeRemove());
        ComponentTypes.Register(nameof(Clock), () => new Clock());
        TweenComponentTypes.Register();
    }
}
