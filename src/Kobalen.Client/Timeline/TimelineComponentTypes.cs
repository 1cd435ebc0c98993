using System.Runtime.CompilerServices;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>Registers the scene-switching components and the fields templates may set, when the client is loaded.</summary>
internal static class TimelineComponentTypes
{
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ComponentTypes.Register<UI_FadeInOut_Update>(nameof(UI_FadeInOut_Update), () => new UI_FadeInOut_Update())
            .Field("m_Image_Black", f => f.m_Image_Black, (f, v) => f.m_Image_Black = v);
    }
}
