namespace Kobalen.Client.Sdk;

/// <summary>Identifiers (user, distinct and device ids) as log lines show them: their first two characters only.</summary>
public static class LogIds
{
    public static string Redact(string? id) =>
        string.IsNullOrEmpty(id) ? string.Empty : id.Length <= 2 ? "***" : id[..2] + "***";
}
