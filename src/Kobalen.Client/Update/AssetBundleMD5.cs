using System.Collections;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

using ClientConfig = Kobalen.Client.Common.Client;

/// <summary>Sizes of the files of the verified file list.</summary>
public static class AssetBundleMD5
{
    /// <summary>The size of the file in bytes, 0 when it does not exist.</summary>
    public static long GetFileSize(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;
}
