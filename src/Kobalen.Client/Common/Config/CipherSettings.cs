namespace Kobalen.Client.Common;

/// <summary>
/// The built-in cipher values of the client build, named once. They are obfuscation, not protection:
/// anyone holding the client holds them too. The host may replace them at start-up (scripts cannot).
/// </summary>
public sealed class CipherSettings
{
    /// <summary>Default TripleDES key (Base64 of 24 bytes) of the one-argument text cipher forms.</summary>
    public const string DefaultDesKeyValue = "S29iYWxlbkRlZmF1bHRUcmlwbGVERVMh";

    /// <summary>Default IV (Base64 of 8 bytes) of the one-argument text cipher forms.</summary>
    public const string DefaultDesIVValue = "S29iSVYwMDg=";

    /// <summary>Divisor of the script key transform; must match the content tooling.</summary>
    public const int KeyTransformDivisorValue = 1000;

    /// <summary>Scale of the quotient in the script key transform; must match the content tooling.</summary>
    public const int KeyTransformScaleValue = 7;

    public string DefaultDesKey { get; init; } = DefaultDesKeyValue;
    public string DefaultDesIV { get; init; } = DefaultDesIVValue;
    public int KeyTransformDivisor { get; init; } = KeyTransformDivisorValue;
    public int KeyTransformScale { get; init; } = KeyTransformScaleValue;

    /// <summary>The settings in force; replaced as a whole by the host.</summary>
    public static CipherSettings Current { get => App.ClientHost.Current.Get<CipherSettings>("CipherSettings.Current"); set => App.ClientHost.Current.Replace("CipherSettings.Current", value); }

    /// <summary>The key transform: remainder by the divisor plus the quotient times the scale (0 maps to 0).</summary>
    public int TransformKey(int raw) => raw % KeyTransformDivisor + raw / KeyTransformDivisor * KeyTransformScale;
}
