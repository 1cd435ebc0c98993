namespace Kobalen.Engine;

/// <summary>
/// A plain engine-side object that scripts hold by reference, such as a clip's playing state; it lives as long as
/// its owner keeps it.
/// </summary>
public abstract class TrackedReference
{
}
