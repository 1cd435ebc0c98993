namespace Kobalen.Protocol;

/// <summary>
/// Identifiers (account, user, distinct and device ids) as log lines show them: their first two characters only.
/// The client and the local servers write them so.
/// </summary>
public static class LogIds
{
    public static string Redact(string? id) =>
        string.IsNullOrEmpty(id) ? string.Empty : id.Length <= 2 ? "***" : id[..2] + "***";

    public static string Redact(ulong id) => Redact(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
