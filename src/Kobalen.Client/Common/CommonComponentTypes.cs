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
        ComponentTypes.Register(nameof(LanguageText), () => new LanguageText())
            .Field(nameof(LanguageText.ID), t => t.ID, (t, v) => t.ID = v)
            .Field(nameof(LanguageText.Type), t => t.Type, (t, v) => t.Type = v);
        ComponentTypes.Register(nameof(LanguageImage), () => new LanguageImage())
            .Field(nameof(LanguageImage.ImageId), i => i.ImageId, (i, v) => i.ImageId = v)
            .Field(nameof(LanguageImage.CfgType), i => i.CfgType, (i, v) => i.CfgType = v);
        ComponentTypes.Register(nameof(LongPressEventTrigger), () => new LongPressEventTrigger())
            .Field(nameof(LongPressEventTrigger.TimeInterval), t => t.TimeInterval, (t, v) => t.TimeInterval = v)
            .Field(nameof(LongPressEventTrigger.TimeDelay), t => t.TimeDelay, (t, v) => t.TimeDelay = v)
            .Field(nameof(LongPressEventTrigger.IsRepeat), t => t.IsRepeat, (t, v) => t.IsRepeat = v);
        ComponentTypes.Register(nameof(EventPass), () => new EventPass());
        ComponentTypes.Register(nameof(EventForward), () => new EventForward())
            .Field(nameof(EventForward.Target), f => f.Target, (f, v) => f.Target = v);
        ComponentTypes.Register(nameof(PointerTrigger), () => new PointerTrigger());
    }
}
