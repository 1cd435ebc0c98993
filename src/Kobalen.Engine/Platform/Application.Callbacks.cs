namespace Kobalen.Engine;

public static partial class Application
{
    /// <summary>The answer to <see cref="RequestAdvertisingIdentifierAsync"/>.</summary>
    public delegate void AdvertisingIdentifierCallback(string advertisingId, bool trackingEnabled, string errorMsg);

    /// <summary>The machine runs short of memory: drop what can be loaded again.</summary>
    public delegate void LowMemoryCallback();

    private static volatile bool s_memoryLow;

    /// <summary>
    /// Raised on the main thread, at the start of a frame, when a full collection has left the machine's memory load
    /// at or above the collector's high-load threshold; raised again only after the load has fallen below it.
    /// </summary>
    public static event LowMemoryCallback? lowMemory;

    /// <summary>
    /// Asks for the device's advertising identifier. A desktop has none: the request is refused (false) and the
    /// callback is never called, as on every platform without one.
    /// </summary>
    public static bool RequestAdvertisingIdentifierAsync(AdvertisingIdentifierCallback? delegateMethod) => false;

    /// <summary>
    /// Takes a reading of the memory load (the loop's after each full collection, or a host's own signal) and raises
    /// <see cref="lowMemory"/> when the load enters the low state.
    /// </summary>
    public static void ReportMemoryLoad(long memoryLoadBytes, long highLoadThresholdBytes)
    {
        var low = highLoadThresholdBytes > 0 && memoryLoadBytes >= highLoadThresholdBytes;
        if (low == s_memoryLow) return;
        s_memoryLow = low;
        if (!low) return;
        try { lowMemory?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Forgets the listeners and the low state (a new loop starts).</summary>
    internal static void ResetMemoryWatch()
    {
        lowMemory = null;
        s_memoryLow = false;
    }
}
