using System.Collections;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

using ClientConfig = Kobalen.Client.Common.Client;

/// <summary>The HTTP download manager, registered as "DownloadManager".</summary>
public sealed class DownloadManager : Manager;
