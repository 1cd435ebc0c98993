namespace Kobalen.Client.Common;

/// <summary>Performance class of the device.</summary>
public enum DeviceLevel
{
    Low = 0,
    Medium = 1,
    High = 2,
}
