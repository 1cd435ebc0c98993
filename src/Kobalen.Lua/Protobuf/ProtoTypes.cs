using System.Text;
using Google.Protobuf.Reflection;

namespace Kobalen.Lua.Protobuf;

/// <summary>A loaded enumeration type. A number with several names (aliases) reads as the last of them.</summary>
internal sealed class ProtoEnum
{
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> _byNumber = new();

    public ProtoEnum(string fullName, string name, IReadOnlyList<(string Name, int Number)> values)
    {
        FullName = fullName;
        Name = name;
        Values = values;
        foreach (var (n, v) in values)
        {
            _byName[n] = v;
            _byNumber[v] = n;
        }
    }

    /// <summary>The full name with its leading dot, as scripts see it.</summary>
    public string FullName { get; }

    public string Name { get; }
    public IReadOnlyList<(string Name, int Number)> Values { get; }

    public int? FindNumber(string name) => _byName.TryGetValue(name, out var v) ? v : null;

    public string? FindName(int number) => _byNumber.GetValueOrDefault(number);
}

/// <summary>
/// A loaded message type with its fields indexed the ways the codecs look them up. A type that loaded sets only
/// refer to (or extend) is a placeholder without fields until its own definition arrives.
/// </summary>
internal sealed class ProtoMessage
{
    private const int DenseLimit = 256;
    private readonly List<ProtoField> _fields = new();
    private Dictionary<int, ProtoField> _byNumber = new();
    private ProtoField?[] _dense = [];
    private Dictionary<string, ProtoField> _byName = new(StringComparer.Ordinal);

    public ProtoMessage(string fullName, string name)
    {
        FullName = fullName;
        Name = name;
        Fields = InNumberOrder = [];
    }

    /// <summary>The full name with its leading dot, as scripts see it.</summary>
    public string FullName { get; }

    public string Name { get; }

    /// <summary>True for types of proto3 files, whose fields without presence read as their zero value.</summary>
    public bool IsProto3 { get; private set; }

    public bool IsMapEntry { get; private set; }

    /// <summary>Fields in declaration order (extensions after the type's own).</summary>
    public ProtoField[] Fields { get; private set; }

    public ProtoField[] InNumberOrder { get; private set; }

    public ProtoField? Find(int number) =>
        (uint)number < (uint)_dense.Length ? _dense[number] : _byNumber.GetValueOrDefault(number);

    public ProtoField? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>A field by its name as UTF-8 bytes, without making a string.</summary>
    public ProtoField? Find(ReadOnlySpan<byte> name)
    {
        foreach (var f in Fields)
            if (name.SequenceEqual(f.NameUtf8)) return f;
        return null;
    }

    /// <summary>
    /// Fields last found by the address of a Lua string holding their name (checked against the name on every hit):
    /// an open table of 64 entries, each address tried at the two places its hash picks.
    /// </summary>
    private readonly (IntPtr Name, ProtoField? Field)[] _byAddress = new (IntPtr, ProtoField?)[64];

    /// <summary>
    /// A field by the name in a Lua string: scripts pass the same interned strings again and again, so the field
    /// last found at the string's address is tried first.
    /// </summary>
    public unsafe ProtoField? Find(byte* name, int length)
    {
        var span = new ReadOnlySpan<byte>(name, length);
        int at = (int)(unchecked((ulong)name * 0x9E3779B97F4A7C15UL) >> 58);
        ref var first = ref _byAddress[at];
        if (first.Name == (IntPtr)name && first.Field is { } cached && span.SequenceEqual(cached.NameUtf8)) return cached;
        ref var second = ref _byAddress[at ^ 1];
        if (second.Name == (IntPtr)name && second.Field is { } other && span.SequenceEqual(other.NameUtf8)) return other;
        var found = Find(span);
        if (found == null) return null;
        // A free place is taken first; else the first place's entry moves to the second.
        if (first.Field == null) first = ((IntPtr)name, found);
        else if (second.Field == null) second = ((IntPtr)name, found);
        else
        {
            second = first;
            first = ((IntPtr)name, found);
        }
        return found;
    }

    /// <summary>The codecs' scope in which the names of the fields (in number order) lie on the stack, from <see cref="KeyBase"/>.</summary>
    public int KeyScope { get; set; }

    public int KeyBase { get; set; }

    /// <summary>In that scope, the Lua string objects of the names (in number order), for reading tables in place.</summary>
    public IntPtr[] KeyStrings { get; private set; } = [];

    private ProtoMessage[]? _reach;
    private int _reachVersion = -1;

    /// <summary>
    /// This type and the message types its fields reach, each once, while they have at most
    /// <paramref name="limit"/> fields in all; null for more (the types' <paramref name="version"/> says when to look again).
    /// </summary>
    public ProtoMessage[]? Reach(int version, int limit)
    {
        if (_reachVersion == version) return _reach;
        var found = new List<ProtoMessage> { this };
        int fields = 0;
        for (int i = 0; i < found.Count && fields <= limit; i++)
        {
            fields += found[i].InNumberOrder.Length;
            foreach (var field in found[i].InNumberOrder)
                if (field.Message is { } m && !found.Contains(m)) found.Add(m);
        }
        _reach = fields <= limit ? found.ToArray() : null;
        _reachVersion = version;
        return _reach;
    }

    /// <summary>Takes a definition: its fields replace the type's own, extensions that do not clash stay.</summary>
    public void Define(bool proto3, bool mapEntry, IEnumerable<ProtoField> fields)
    {
        IsProto3 = proto3;
        IsMapEntry = mapEntry;
        var own = fields.ToList();
        var kept = _fields.Where(f => f.IsExtension && own.All(o => o.Number != f.Number && o.Name != f.Name)).ToList();
        _fields.Clear();
        _fields.AddRange(own);
        _fields.AddRange(kept);
    }

    /// <summary>Adds an extension field (replacing a field of the same number or name).</summary>
    public void Extend(ProtoField field)
    {
        _fields.RemoveAll(f => f.Number == field.Number || f.Name == field.Name);
        _fields.Add(field);
    }

    public bool RemoveField(string name) => _fields.RemoveAll(f => f.Name == name) > 0;

    /// <summary>Rebuilds the lookups after the fields changed.</summary>
    public void Index()
    {
        Fields = _fields.ToArray();
        InNumberOrder = Fields.OrderBy(f => f.Number).ToArray();
        KeyStrings = new IntPtr[InNumberOrder.Length];
        _dense = new ProtoField?[Math.Min(Fields.Length == 0 ? 0 : Math.Max(0, Fields.Max(f => f.Number)) + 1, DenseLimit)];
        _byNumber = new Dictionary<int, ProtoField>();
        _byName = new Dictionary<string, ProtoField>(StringComparer.Ordinal);
        Array.Clear(_byAddress);
        for (int i = 0; i < Fields.Length; i++)
        {
            var f = Fields[i];
            f.Index = i;
            _byNumber[f.Number] = f;
            _byName[f.Name] = f;
            if ((uint)f.Number < (uint)_dense.Length) _dense[f.Number] = f;
        }
    }
}

/// <summary>
/// The encoder's way for a field's value: none (a field whose message type is gone), a singular scalar other than an
/// enumeration (which may have hooks), a message or list of messages held in tables, a packed list of int32 or int64
/// values held in a table, or the general way (which also takes every value of another kind).
/// </summary>
internal enum EncodePath : byte { None, Scalar, Message, PackedInteger, Other }

/// <summary>How the encoder writes a field: the singular scalars each their own way, everything else the general way.</summary>
internal enum FieldCoding : byte { Other, Int32, UInt32, Int64, SInt32, SInt64, Fixed32, Fixed64, Bool, Double, Float, Bytes }

/// <summary>
/// A field of a loaded message type, with what encoding and decoding need of it precomputed. The types it refers
/// to are looked up by name whenever the loaded types change; a field whose message type is gone is skipped.
/// </summary>
internal sealed class ProtoField
{
    private readonly int _declaredType;
    private readonly bool? _packedOption;

    public ProtoField(FieldDef def, string? oneofName, bool proto3, bool isExtension)
    {
        Name = def.Name!;
        NameUtf8 = Encoding.UTF8.GetBytes(Name);
        KeyId = KeyIdOf(Name);
        Number = def.Number;
        IsRepeated = def.Label == 3;
        IsExtension = isExtension;
        _declaredType = def.Type;
        _packedOption = def.Packed;
        Proto3 = proto3;
        TypeReference = def.TypeName is { } t ? (t.StartsWith('.') ? t : "." + t) : null;
        OneofName = oneofName;
        OneofIndex = oneofName == null ? -1 : def.OneofIndex;
        DefaultText = def.DefaultValue;
        Resolve(null, null);
    }

    private static readonly Dictionary<string, int> s_keyIds = new(StringComparer.Ordinal);

    /// <summary>The same number for every use of a string that the codecs keep as a Lua string (field and type names).</summary>
    private static int KeyIdOf(string text)
    {
        lock (s_keyIds)
        {
            if (!s_keyIds.TryGetValue(text, out int id)) s_keyIds[text] = id = s_keyIds.Count + 1;
            return id;
        }
    }

    /// <summary>The key ids given out so far (the highest one).</summary>
    public static int KeyCount
    {
        get
        {
            lock (s_keyIds) return s_keyIds.Count;
        }
    }

    /// <summary>Position in the message's declaration order.</summary>
    public int Index { get; set; }

    /// <summary>The same number for every field of this name: where the codecs keep the name's Lua string.</summary>
    public int KeyId { get; }

    public string Name { get; }
    public byte[] NameUtf8 { get; }
    public int Number { get; }
    public bool IsRepeated { get; }
    public bool IsExtension { get; }
    private bool Proto3 { get; }

    /// <summary>The referenced type's full name with its leading dot, for message and enumeration fields.</summary>
    public string? TypeReference { get; }

    public FieldType Type { get; private set; }

    /// <summary>False for a field whose descriptor names no type the codecs know.</summary>
    public bool HasKnownType { get; private set; }

    /// <summary>False for a message field whose type is not loaded (it was cleared): the codecs skip it.</summary>
    public bool IsLive { get; private set; } = true;

    public bool IsMap { get; private set; }

    /// <summary>Repeated scalars written as one packed record.</summary>
    public bool IsPacked { get; private set; }

    /// <summary>Singular fields that know whether they were set (proto2, proto3 optional, messages, oneof members).</summary>
    public bool HasPresence { get; private set; }

    public int WireKind { get; private set; }
    public ProtoEnum? Enum { get; private set; }

    /// <summary>The message type of a message or map field, once resolved.</summary>
    public ProtoMessage? Message { get; private set; }

    /// <summary>The oneof this field belongs to (the synthetic one of a proto3 optional field included).</summary>
    public string? OneofName { get; }

    public int OneofIndex { get; }

    /// <summary>The explicit default of a proto2 field, as the descriptor writes it.</summary>
    public string? DefaultText { get; }

    /// <summary>Looks the referenced type up again (after the loaded types changed).</summary>
    public void Resolve(ProtoMessage? message, ProtoEnum? enumeration)
    {
        Message = null;
        Enum = null;
        IsLive = true;
        HasKnownType = true;
        int declared = _declaredType;
        if (declared == 0 && TypeReference != null) declared = enumeration != null ? 14 : 11;
        switch (declared)
        {
            case 11 or 10:
                Type = declared == 10 ? FieldType.Group : FieldType.Message;
                Message = message;
                IsLive = message != null;
                break;
            case 14:
                Type = FieldType.Enum;
                Enum = enumeration;
                break;
            case >= 1 and <= 18:
                Type = OfNumber(declared);
                break;
            default:
                Type = FieldType.Bytes;
                HasKnownType = false;
                break;
        }
        IsMap = IsRepeated && Message is { IsMapEntry: true };
        IsPacked = IsRepeated && !IsMap && HasKnownType && WireType.IsPackable(Type) && (_packedOption ?? Proto3);
        HasPresence = !IsRepeated && (!Proto3 || Type is FieldType.Message or FieldType.Group || OneofName != null);
        WireKind = HasKnownType ? WireType.Of(Type) : -1;
        MessageNameUtf8 = Message == null ? [] : Encoding.UTF8.GetBytes(Message.FullName[1..]);
        MessageKeyId = Message == null ? 0 : KeyIdOf(Message.FullName[1..]);
        Coding = !HasKnownType || Type is FieldType.Message or FieldType.Group or FieldType.Enum ? FieldCoding.Other : Type switch
        {
            FieldType.Int32 => FieldCoding.Int32,
            FieldType.UInt32 => FieldCoding.UInt32,
            FieldType.SInt32 => FieldCoding.SInt32,
            FieldType.SInt64 => FieldCoding.SInt64,
            FieldType.Fixed32 or FieldType.SFixed32 => FieldCoding.Fixed32,
            FieldType.Fixed64 or FieldType.SFixed64 => FieldCoding.Fixed64,
            FieldType.Bool => FieldCoding.Bool,
            FieldType.Double => FieldCoding.Double,
            FieldType.Float => FieldCoding.Float,
            FieldType.String or FieldType.Bytes => FieldCoding.Bytes,
            _ => FieldCoding.Int64,
        };
        EncodePath = !IsLive ? EncodePath.None
            : !IsRepeated && HasKnownType && Type is not (FieldType.Message or FieldType.Group or FieldType.Enum) ? EncodePath.Scalar
            : Type == FieldType.Message && !IsMap ? EncodePath.Message
            : IsPacked && Coding is FieldCoding.Int32 or FieldCoding.Int64 ? EncodePath.PackedInteger
            : EncodePath.Other;
        (Tag, TagSize) = EncodedTag(Math.Max(WireKind, 0));
        (PackedTag, PackedTagSize) = EncodedTag(WireType.Bytes);
    }

    private (ulong Tag, int Size) EncodedTag(int wireType)
    {
        ulong tag = (ulong)(uint)(Number << 3 | wireType), encoded = 0;
        int size = 0;
        for (; ; tag >>= 7)
        {
            encoded |= (tag < 0x80 ? tag : (tag & 0x7F) | 0x80) << (8 * size++);
            if (tag < 0x80) return (encoded, size);
        }
    }

    /// <summary>The tag of a packed record of the field's values, encoded, and its length.</summary>
    public ulong PackedTag { get; private set; }

    public int PackedTagSize { get; private set; }

    /// <summary>How the encoder writes a scalar value of the field other than an enumeration (else <see cref="FieldCoding.Other"/>).</summary>
    public FieldCoding Coding { get; private set; }

    /// <summary>The field's tag in its own wire type, encoded (little-endian bytes), and its length.</summary>
    public ulong Tag { get; private set; }

    public int TagSize { get; private set; }

    /// <summary>The key id of the message type's full name without its leading dot (0 for other fields).</summary>
    public int MessageKeyId { get; private set; }

    /// <summary>The message type's full name without its leading dot, as UTF-8 bytes (empty for other fields).</summary>
    public byte[] MessageNameUtf8 { get; private set; } = [];

    /// <summary>How the encoder writes the field's value.</summary>
    public EncodePath EncodePath { get; private set; }

    /// <summary>The type name scripts see: ".pkg.Type" for messages and enumerations, else the scalar's name.</summary>
    public string TypeName => Type is FieldType.Message or FieldType.Group or FieldType.Enum && TypeReference != null
        ? TypeReference
        : HasKnownType ? ScalarName(Type) : "<unknown>";

    public static string ScalarName(FieldType type) => type switch
    {
        FieldType.SFixed32 => "sfixed32",
        FieldType.SFixed64 => "sfixed64",
        FieldType.SInt32 => "sint32",
        FieldType.SInt64 => "sint64",
        FieldType.UInt32 => "uint32",
        FieldType.UInt64 => "uint64",
        FieldType.Fixed32 => "fixed32",
        FieldType.Fixed64 => "fixed64",
        _ => type.ToString().ToLowerInvariant(),
    };

    /// <summary>The name of the field's own type in messages ("<unknown>" for a field without a known type).</summary>
    public string KindName => HasKnownType ? ScalarName(Type) : "<unknown>";

    private static readonly FieldType[] s_byNumber =
    [
        FieldType.Double, FieldType.Double, FieldType.Float, FieldType.Int64, FieldType.UInt64, FieldType.Int32,
        FieldType.Fixed64, FieldType.Fixed32, FieldType.Bool, FieldType.String, FieldType.Group, FieldType.Message,
        FieldType.Bytes, FieldType.UInt32, FieldType.Enum, FieldType.SFixed32, FieldType.SFixed64, FieldType.SInt32,
        FieldType.SInt64,
    ];

    public static FieldType OfNumber(int number) => s_byNumber[number];


    public bool IsUnsigned => Type is FieldType.UInt32 or FieldType.UInt64 or FieldType.Fixed32 or FieldType.Fixed64;
}
