using System.Runtime.CompilerServices;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>Registers the scene-switching and dialogue components and the fields templates may set, when the client is loaded.</summary>
internal static class TimelineComponentTypes
{
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ComponentTypes.Register<UI_FadeInOut_Update>(nameof(UI_FadeInOut_Update), () => new UI_FadeInOut_Update())
            .Field("m_Image_Black", f => f.m_Image_Black, (f, v) => f.m_Image_Black = v);
        ComponentTypes.Register<UI_MaskScreenSwitch_Update>(nameof(UI_MaskScreenSwitch_Update), () => new UI_MaskScreenSwitch_Update())
            .Field("m_ImageMask", m => m.m_ImageMask, (m, v) => m.m_ImageMask = v);
        ComponentTypes.Register<DramaWordPlay>(nameof(DramaWordPlay), () => new DramaWordPlay())
            .Field("speed", d => d.speed, (d, v) => d.speed = v)
            .Field("CallFinishedTime", d => d.CallFinishedTime, (d, v) => d.CallFinishedTime = v);
    }
}
