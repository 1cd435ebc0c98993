using System.Collections;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

using ClientConfig = Kobalen.Client.Common.Client;

/// <summary>The bundle load manager, registered as "BundleManager".</summary>
public sealed class BundleLoadManager : Behaviour;
