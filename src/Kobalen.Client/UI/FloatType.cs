namespace Kobalen.Client.UI;

/// <summary>Kinds of the floating waiting panel.</summary>
public enum FloatType
{
    NETCONNECTING = 0,
    NORMALWAITTING = 1,
}
