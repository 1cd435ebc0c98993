/*
 * Turns serialised protobuf descriptors into plain FileDef trees, which ProtoPool checks for
 * completeness and links by name. ReadSet walks the outer records and hands each file to ReadFile,
 * which descends through ReadMessage, ReadField and ReadEnum, each looping over tags until its own
 * slice of the data ends. The small helpers (Inner, Text, Varint, Tag, Skip) wrap single reads of
 * WireReader and turn a failure into a PositionedException holding the offset where that read
 * began. ReadSet converts that exception into a null result and a position. Nothing is validated
 * or resolved here: missing names stay null and type names stay text.
 */
namespace Kobalen.Lua.Protobuf;

/// <summary>What a FileDescriptorProto says, as far as the codecs need it.</summary>
internal sealed class FileDef
{
    public string Name = "";
    public string Package = "";
    public string Syntax = "";
    public readonly List<string> Dependencies = new();
    public readonly List<MessageDef> Messages = new();
    public readonly List<EnumDef> Enums = new();
    public readonly List<FieldDef> Extensions = new();
}

internal sealed class MessageDef
{
    /// <summary>
    /// Stays null when the record has no name, which lets ProtoPool.IsComplete reject the set
    /// before any type is added.
    /// </summary>
    public string? Name;
    public bool MapEntry;
    public readonly List<FieldDef> Fields = new();
    public readonly List<MessageDef> Nested = new();
    public readonly List<EnumDef> Enums = new();
    public readonly List<FieldDef> Extensions = new();
    /// <summary>
    /// Order matters, because FieldDef.OneofIndex is a position in this list.
    /// </summary>
    public readonly List<string> Oneofs = new();
}

internal sealed class FieldDef
{
    public string? Name;
    /// <summary>
    /// Required for extensions only: it names the message type that ProtoPool attaches the field
    /// to.
    /// </summary>
    public string? Extendee;
    public int Number;
    public int Label = 1;
    /// <summary>
    /// The raw number from the descriptor, 0 when absent. ProtoPool.IsComplete demands a TypeName
    /// for 10, 11 and 14.
    /// </summary>
    public int Type;
    /// <summary>
    /// May start with a dot, which ProtoPool strips before looking the type up.
    /// </summary>
    public string? TypeName;
    public string? DefaultValue;
    /// <summary>
    /// Null means the option was not given, which is distinct from an explicit false.
    /// </summary>
    public bool? Packed;
    /// <summary>
    /// Starts at -1 because 0 is a valid index, that of the message's first oneof.
    /// </summary>
    public int OneofIndex = -1;
}

internal sealed class EnumDef
{
    public string? Name;
    public readonly List<(string Name, int Number)> Values = new();
}

/// <summary>
/// Reads serialised descriptor messages (FileDescriptorSet and what it holds) as plain data, skipping what the
/// codecs do not use; a malformed record raises a <see cref="ProtoWireException"/>.
/// </summary>
internal static class ProtoDescriptors
{
    /// <summary>The files of a set; <paramref name="failedAt"/> is the 1-based position of the read that failed.</summary>
    public static List<FileDef>? ReadSet(ReadOnlySpan<byte> data, out int failedAt)
    {
        var files = new List<FileDef>();
        var input = new WireReader(data);
        failedAt = 0;
        try
        {
            while (input.TryReadTag(out int number, out int wire))
            {
                // Passing the reader, not its span, selects the private ReadFile overload and so
                // keeps the base offset that Inner worked out.
                if (number == 1 && wire == WireType.Bytes) files.Add(ReadFile(Inner(ref input)));
                else input.Skip(number, wire);
            }
            return files;
        }
        catch (PositionedException e)
        {
            failedAt = e.Position;
            return null;
        }
    }

    /// <summary>One serialised FileDescriptorProto.</summary>
    public static FileDef ReadFile(ReadOnlySpan<byte> data)
    {
        var input = new WireReader(data);
        return ReadFile(input);
    }

    /// <summary>
    /// Each try block in the helpers covers one read, so the position belongs to the innermost read
    /// that failed, not to the record enclosing it.
    /// </summary>
    private sealed class PositionedException(int position) : Exception
    {
        public int Position { get; } = position;
    }

    /// <summary>
    /// Reads a length-prefixed record and returns a reader over its content alone. The caller's
    /// reader, taken by ref, has then moved past the whole record, so the nested Read methods can
    /// take theirs by value.
    /// </summary>
    private static WireReader Inner(ref WireReader input)
    {
        // Taken before the read, so that a failure reports where the read began however far the
        // reader got.
        int at = input.Offset;
        try
        {
            var span = input.ReadBytes(out int start);
            // Adds the parent's base to the content's start, so bases accumulate through the
            // nesting: content at 5 inside a reader of base 20 gets base 25.
            return new WireReader(span, input.Base + start);
        }
        catch (ProtoWireException)
        {
            throw new PositionedException(at);
        }
    }

    /// <summary>
    /// Bytes that are not valid UTF-8 become replacement characters; they do not raise an error.
    /// </summary>
    private static string Text(ref WireReader input) => System.Text.Encoding.UTF8.GetString(Inner(ref input).Data);

    private static ulong Varint(ref WireReader input)
    {
        int at = input.Offset;
        // TryReadVarint reports failure by its result, so this helper throws directly where the
        // others translate an exception.
        return input.TryReadVarint(out var v) ? v : throw new PositionedException(at);
    }

    private static bool Tag(ref WireReader input, out int number, out int wire)
    {
        int at = input.Offset;
        try
        {
            return input.TryReadTag(out number, out wire);
        }
        catch (ProtoWireException)
        {
            throw new PositionedException(at);
        }
    }

    private static void Skip(ref WireReader input, int number, int wire)
    {
        int at = input.Offset;
        try
        {
            input.Skip(number, wire);
        }
        catch (ProtoWireException)
        {
            throw new PositionedException(at);
        }
    }

    private static FileDef ReadFile(WireReader input)
    {
        var file = new FileDef();
        while (Tag(ref input, out int number, out int wire))
        {
            // Matches number and wire type together, so a known number with an unexpected wire
            // type is skipped like an unknown field. A repeated single-value field keeps its last
            // occurrence, while list fields append.
            switch (number, wire)
            {
                case (1, WireType.Bytes): file.Name = Text(ref input); break;
                case (2, WireType.Bytes): file.Package = Text(ref input); break;
                case (3, WireType.Bytes): file.Dependencies.Add(Text(ref input)); break;
                case (4, WireType.Bytes): file.Messages.Add(ReadMessage(Inner(ref input))); break;
                case (5, WireType.Bytes): file.Enums.Add(ReadEnum(Inner(ref input))); break;
                case (7, WireType.Bytes): file.Extensions.Add(ReadField(Inner(ref input))); break;
                case (12, WireType.Bytes): file.Syntax = Text(ref input); break;
                default: Skip(ref input, number, wire); break;
            }
        }
        return file;
    }

    private static MessageDef ReadMessage(WireReader input)
    {
        var message = new MessageDef();
        while (Tag(ref input, out int number, out int wire))
        {
            switch (number, wire)
            {
                case (1, WireType.Bytes): message.Name = Text(ref input); break;
                case (2, WireType.Bytes): message.Fields.Add(ReadField(Inner(ref input))); break;
                case (3, WireType.Bytes): message.Nested.Add(ReadMessage(Inner(ref input))); break;
                case (4, WireType.Bytes): message.Enums.Add(ReadEnum(Inner(ref input))); break;
                case (6, WireType.Bytes): message.Extensions.Add(ReadField(Inner(ref input))); break;
                // The options record is reduced to one flag, field 7; the bytes 38 01 give true,
                // and a record without that field gives false.
                case (7, WireType.Bytes): message.MapEntry = ReadFlag(Inner(ref input), 7) ?? false; break;
                // An unnamed oneof still takes a slot as an empty string, since dropping it would
                // shift the indexes of those after it.
                case (8, WireType.Bytes): message.Oneofs.Add(ReadName(Inner(ref input)) ?? ""); break;
                default: Skip(ref input, number, wire); break;
            }
        }
        return message;
    }

    private static FieldDef ReadField(WireReader input)
    {
        var field = new FieldDef();
        while (Tag(ref input, out int number, out int wire))
        {
            switch (number, wire)
            {
                case (1, WireType.Bytes): field.Name = Text(ref input); break;
                case (2, WireType.Bytes): field.Extendee = Text(ref input); break;
                // Keeps the low 32 bits of the 64-bit varint without an overflow check, as for the
                // other integers below.
                case (3, WireType.Varint): field.Number = unchecked((int)Varint(ref input)); break;
                case (4, WireType.Varint): field.Label = unchecked((int)Varint(ref input)); break;
                case (5, WireType.Varint): field.Type = unchecked((int)Varint(ref input)); break;
                case (6, WireType.Bytes): field.TypeName = Text(ref input); break;
                case (7, WireType.Bytes): field.DefaultValue = Text(ref input); break;
                // Field 2 of the options: 10 01 gives true, 10 00 gives false, and an empty record
                // gives null.
                case (8, WireType.Bytes): field.Packed = ReadFlag(Inner(ref input), 2); break;
                case (9, WireType.Varint): field.OneofIndex = unchecked((int)Varint(ref input)); break;
                default: Skip(ref input, number, wire); break;
            }
        }
        return field;
    }

    private static EnumDef ReadEnum(WireReader input)
    {
        var e = new EnumDef();
        while (Tag(ref input, out int number, out int wire))
        {
            switch (number, wire)
            {
                case (1, WireType.Bytes): e.Name = Text(ref input); break;
                case (2, WireType.Bytes):
                    var value = Inner(ref input);
                    // Declared inside the case so that each value starts afresh; one that omits
                    // its name or number gets an empty name or 0.
                    string name = "";
                    int n = 0;
                    while (Tag(ref value, out int vn, out int vw))
                    {
                        // A negative number arrives sign-extended to 64 bits, so the unchecked
                        // cast restores it: 0xFFFFFFFFFFFFFFFF becomes -1.
                        if (vn == 1 && vw == WireType.Bytes) name = Text(ref value);
                        else if (vn == 2 && vw == WireType.Varint) n = unchecked((int)Varint(ref value));
                        else Skip(ref value, vn, vw);
                    }
                    e.Values.Add((name, n));
                    break;
                default: Skip(ref input, number, wire); break;
            }
        }
        return e;
    }

    /// <summary>A Boolean option of an options message by field number (null when not set).</summary>
    private static bool? ReadFlag(WireReader input, int flag)
    {
        bool? result = null;
        while (Tag(ref input, out int number, out int wire))
        {
            if (number == flag && wire == WireType.Varint) result = Varint(ref input) != 0;
            else Skip(ref input, number, wire);
        }
        return result;
    }

    /// <summary>
    /// Reads field 1 of a oneof declaration and skips the rest; null when no name is present.
    /// </summary>
    private static string? ReadName(WireReader input)
    {
        string? name = null;
        while (Tag(ref input, out int number, out int wire))
        {
            if (number == 1 && wire == WireType.Bytes) name = Text(ref input);
            else Skip(ref input, number, wire);
        }
        return name;
    }
}
