using Kobalen.Client.App;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>The scene-loading manager, registered as "SceneScheduler".</summary>
public sealed class SceneSchedulerNative : Manager;
