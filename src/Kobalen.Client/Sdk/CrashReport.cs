using Kobalen.Engine;

namespace Kobalen.Client.Sdk;

/// <summary>
/// The crash-report service of the desktop: unhandled errors already reach the engine log, so it keeps only the
/// user the reports are filed under, which the local player sets when a role enters the game.
/// </summary>
public static class CrashReport
{
    /// <summary>The user reports are filed under; "unknown" until a role enters the game.</summary>
    public static string UserId { get; private set; } = "unknown";

    public static void SetUserId(string userId)
    {
        UserId = userId;
        Debug.Log("[CrashReport] user " + userId);
    }
}
