namespace Kobalen.Engine;

/// <summary>Platforms by the engine's numbers; scripts compare <see cref="Application.platform"/> with them.</summary>
public enum RuntimePlatform
{
    OSXEditor = 0,
    OSXPlayer = 1,
    WindowsPlayer = 2,
    WindowsEditor = 7,
    IPhonePlayer = 8,
    Android = 11,
    LinuxPlayer = 13,
    LinuxEditor = 16,
}
