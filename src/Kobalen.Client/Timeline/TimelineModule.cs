using Kobalen.Client.App;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>The timeline game module, registered as "TimelineModule".</summary>
public sealed class TimelineModule : GameModule;
