using System.Text;
using Google.Protobuf.Reflection;

namespace Kobalen.Lua.Protobuf;

/// <summary>A loaded message type with its fields indexed the ways the codecs look them up.</summary>
internal sealed class ProtoMessage
{
    private const int DenseLimit = 256;
    private readonly Dictionary<int, ProtoField> _byNumber = new();
    private readonly ProtoField?[] _dense;
    private readonly Dictionary<string, ProtoField> _byName = new(StringComparer.Ordinal);

    public ProtoMessage(MessageDescriptor descriptor, bool isProto3)
    {
        Descriptor = descriptor;
        FullName = "." + descriptor.FullName;
        IsProto3 = isProto3;
        IsMapEntry = descriptor.GetOptions()?.MapEntry == true;
        var protos = descriptor.ToProto().Field.ToDictionary(f => f.Number);
        Fields = descriptor.Fields.InDeclarationOrder().Select(f => new ProtoField(f, protos[f.FieldNumber])).ToArray();
        InNumberOrder = Fields.OrderBy(f => f.Number).ToArray();
        _dense = new ProtoField?[Math.Min(Fields.Length == 0 ? 0 : Fields.Max(f => f.Number) + 1, DenseLimit)];
        for (int i = 0; i < Fields.Length; i++)
        {
            var f = Fields[i];
            f.Index = i;
            _byNumber[f.Number] = f;
            _byName[f.Name] = f;
            if (f.Number < _dense.Length) _dense[f.Number] = f;
        }
    }

    public MessageDescriptor Descriptor { get; }

    /// <summary>The full name with its leading dot, as scripts see it.</summary>
    public string FullName { get; }

    public string Name => Descriptor.Name;

    /// <summary>True for types of proto3 files, whose fields without presence read as their zero value.</summary>
    public bool IsProto3 { get; }

    public bool IsMapEntry { get; }

    /// <summary>Fields in declaration order.</summary>
    public ProtoField[] Fields { get; }

    public ProtoField[] InNumberOrder { get; }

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
}

/// <summary>A field of a loaded message type, with what encoding and decoding need of it precomputed.</summary>
internal sealed class ProtoField
{
    public ProtoField(FieldDescriptor descriptor, FieldDescriptorProto proto)
    {
        Descriptor = descriptor;
        Name = descriptor.Name;
        NameUtf8 = Encoding.UTF8.GetBytes(Name);
        Number = descriptor.FieldNumber;
        Type = descriptor.FieldType;
        IsMap = descriptor.IsMap;
        IsRepeated = descriptor.IsRepeated;
        IsPacked = IsRepeated && !IsMap && descriptor.IsPacked && WireType.IsPackable(Type);
        HasPresence = !IsRepeated && descriptor.HasPresence;
        WireKind = WireType.Of(Type);
        Enum = Type == FieldType.Enum ? descriptor.EnumType : null;
        var oneof = descriptor.ContainingOneof;
        OneofName = oneof?.Name;
        OneofIndex = oneof?.Index ?? -1;
        DefaultText = proto.HasDefaultValue ? proto.DefaultValue : null;
    }

    public FieldDescriptor Descriptor { get; }

    /// <summary>Position in the message's declaration order.</summary>
    public int Index { get; set; }

    public string Name { get; }
    public byte[] NameUtf8 { get; }
    public int Number { get; }
    public FieldType Type { get; }
    public bool IsRepeated { get; }
    public bool IsMap { get; }

    /// <summary>Repeated scalars written as one packed record.</summary>
    public bool IsPacked { get; }

    /// <summary>Singular fields that know whether they were set (proto2, proto3 optional, messages, oneof members).</summary>
    public bool HasPresence { get; }

    public int WireKind { get; }
    public EnumDescriptor? Enum { get; }

    /// <summary>The oneof this field belongs to (the synthetic one of a proto3 optional field included).</summary>
    public string? OneofName { get; }

    public int OneofIndex { get; }

    /// <summary>The explicit default of a proto2 field, as the descriptor writes it.</summary>
    public string? DefaultText { get; }

    /// <summary>The message type of a message or map field, set once the pool has indexed every type.</summary>
    public ProtoMessage? Message { get; set; }

    /// <summary>The type name scripts see: ".pkg.Type" for messages and enumerations, else the scalar's name.</summary>
    public string TypeName => Type switch
    {
        FieldType.Message or FieldType.Group => "." + Descriptor.MessageType.FullName,
        FieldType.Enum => "." + Enum!.FullName,
        _ => ScalarName(Type),
    };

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

    /// <summary>The type's number in descriptors (FieldDescriptorProto.Type).</summary>
    public static int TypeNumber(FieldType type) => type switch
    {
        FieldType.Double => 1, FieldType.Float => 2, FieldType.Int64 => 3, FieldType.UInt64 => 4, FieldType.Int32 => 5,
        FieldType.Fixed64 => 6, FieldType.Fixed32 => 7, FieldType.Bool => 8, FieldType.String => 9, FieldType.Group => 10,
        FieldType.Message => 11, FieldType.Bytes => 12, FieldType.UInt32 => 13, FieldType.Enum => 14,
        FieldType.SFixed32 => 15, FieldType.SFixed64 => 16, FieldType.SInt32 => 17, _ => 18,
    };

    public bool IsUnsigned => Type is FieldType.UInt32 or FieldType.UInt64 or FieldType.Fixed32 or FieldType.Fixed64;
}
