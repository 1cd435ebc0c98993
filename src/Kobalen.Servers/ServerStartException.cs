namespace Kobalen.Servers;

/// <summary>A server could not start listening; the message says which one, on which address, and why, in one line.</summary>
public sealed class ServerStartException(string message, Exception inner) : IOException(message, inner);
