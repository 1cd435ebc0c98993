using Kobalen.Client.Assets;
using Kobalen.Lua;

namespace Kobalen.Client.App;

/// <summary>
/// The client's script loader: every script comes from the script bundles through the resource manager; names
/// that mark a script that is not a client file are refused.
/// </summary>
public sealed class LuaLoader : LuaFileUtils
{
    public const string InvalidFileMessage = "can't read {0}: invalid client file";

    private static readonly string[] s_refusedSuffixes = ["_GS", "_GC", "_LS", "_C2S", "_S"];
    private static bool s_is64;

    public LuaLoader()
    {
        BundleMode = true;
        if (IntPtr.Size == 8) s_is64 = true;
    }

    /// <summary>True when the process's pointers are 8 bytes wide; the bundle module then reads the 64-bit script bundles.</summary>
    public static bool is64 => s_is64;

    /// <summary>The bytes of a script from the script bundles, or null when it is not there.</summary>
    /// <exception cref="LuaException">The name marks a script that is not a client file.</exception>
    public override byte[]? ReadFile(string fileName)
    {
        foreach (var suffix in s_refusedSuffixes)
            if (fileName.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
                throw new LuaException(string.Format(InvalidFileMessage, fileName));
        return ResourceManager.LoadLuaFile(fileName) ?? ReadBuiltIn(fileName);
    }
}
