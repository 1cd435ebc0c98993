using System.Text.RegularExpressions;

namespace Kobalen.ContentBuilder;

/// <summary>Compiles Lua scripts without running them, so that a script with a syntax error fails the build.</summary>
public static partial class LuaSyntax
{
    /// <summary>Throws a <see cref="ContentBuildException"/> naming the file and line of the first syntax error.</summary>
    public static void Check(string path, byte[] script)
    {
        var text = script.AsSpan();
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        using var lua = new KeraLua.Lua(openLibs: false);
        if (lua.LoadBuffer(text.ToArray(), "=" + path) == KeraLua.LuaStatus.OK) return;
        // Lua reports "<chunk name>:<line>: <message>".
        var report = lua.ToString(-1) ?? "unreadable script";
        var position = Position().Match(report);
        throw position.Success
            ? new ContentBuildException($"{path}({position.Groups[1].Value}): Lua syntax error: {report[position.Length..]}")
            : new ContentBuildException($"{path}: Lua syntax error: {report}");
    }

    [GeneratedRegex(@"^.*?:(\d+): ", RegexOptions.Singleline)]
    private static partial Regex Position();
}
