namespace Kobalen.Client.Common;

/// <summary>A module run by the game manager on its clocks; every hook does nothing by default.</summary>
public class GameModule
{
    public virtual void OnStart() { }

    public virtual void Close() { }

    public virtual void OnUpdate() { }

    /// <summary>One step of the scaled fixed-step clock, numbered from 1.</summary>
    public virtual void OnScaledFixedUpdate(ulong frame) { }

    /// <summary>One step of the unscaled fixed-step clock, numbered from 1.</summary>
    public virtual void OnUnscaledFixedUpdate(ulong frame) { }

    public virtual void OnLateUpdate() { }
}
