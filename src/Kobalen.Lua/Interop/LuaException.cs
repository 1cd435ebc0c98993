namespace Kobalen.Lua;

/// <summary>
/// A failure reported by Lua or by the binding run time: a script error (with its stack trace when it came from
/// a protected call), a bad argument, or a refused operation. Thrown inside a native member function it becomes a
/// Lua error in the calling script with exactly <see cref="Exception.Message"/> as text.
/// </summary>
public class LuaException : Exception
{
    public LuaException(string message) : base(message) { }

    public LuaException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>An error raised by script code during a call from native code; the message is the Lua error text.</summary>
public sealed class LuaScriptException : LuaException
{
    public LuaScriptException(string message, string? luaTrace = null) : base(message) => LuaTrace = luaTrace;

    /// <summary>The Lua traceback at the point of the error, when one was taken.</summary>
    public string? LuaTrace { get; }
}
