using System.Runtime.InteropServices;

namespace Kobalen.Lua;

/// <summary>
/// Process-wide unique addresses used as light-userdata keys in every state's registry (and the error marker),
/// so that hot paths find their tables with one raw lookup and without knowing which state they run in.
/// </summary>
internal static unsafe class RegistryKeys
{
    private static readonly byte* s_block = (byte*)NativeMemory.AllocZeroed(32);

    /// <summary>First result of a native function that failed; the second result is the message.</summary>
    public static void* ErrorMarker => s_block + 0;
    public static void* Vector2Meta => s_block + 1;
    public static void* Vector3Meta => s_block + 2;
    public static void* Vector4Meta => s_block + 3;
    public static void* QuaternionMeta => s_block + 4;
    public static void* ColorMeta => s_block + 5;
    public static void* RectMeta => s_block + 6;
    public static void* ObjectCache => s_block + 7;

    /// <summary>The metatable key of an engine value type that travels as a table, or null.</summary>
    public static void* ValueMetaOf(Type type) =>
        type == typeof(System.Numerics.Vector2) ? Vector2Meta
        : type == typeof(System.Numerics.Vector3) ? Vector3Meta
        : type == typeof(System.Numerics.Vector4) ? Vector4Meta
        : type == typeof(System.Numerics.Quaternion) ? QuaternionMeta
        : type == typeof(Kobalen.Engine.Color) ? ColorMeta
        : type == typeof(Kobalen.Engine.Rect) ? RectMeta
        : null;
}
