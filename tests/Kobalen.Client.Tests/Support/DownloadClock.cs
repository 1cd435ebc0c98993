using Kobalen.Client.Net;
using Kobalen.Client.Update;

namespace Kobalen.Client.Tests;

/// <summary>
/// The downloader's clock for tests: the wall clock plus an offset that jumps ahead while a download waits out a
/// retry pause, so that the pauses pass at once. The one clock also measures stalls: a transfer running while
/// another download's pauses are skipped sees the skipped time as a stall and is timed out, so a test keeps its
/// other transfers out of the time its failing download pauses.
/// </summary>
public static class DownloadClock
{
    private static ulong s_offset;

    /// <summary>Milliseconds the pauses were skipped by since <see cref="Install"/>.</summary>
    public static ulong Skipped => s_offset;

    public static void Install()
    {
        s_offset = 0;
        HttpDownloader.Clock = () => NetUtil.GetTickCount() + s_offset;
    }

    /// <summary>Moves the clock one second on when a download is pausing.</summary>
    public static void SkipPauses()
    {
        if (HttpDownloader.AnyPausing) s_offset += 1000;
    }
}
