using System.Collections;

namespace Kobalen.Client.Update;

/// <summary>The platform's permission requests before the download; a desktop grants everything the client uses.</summary>
public static class AndroidPermissionMgr
{
    /// <summary>Task: asks for the permissions the platform needs; ends at once where it needs none.</summary>
    public static IEnumerator RequestPermissionScript()
    {
        yield break;
    }
}
