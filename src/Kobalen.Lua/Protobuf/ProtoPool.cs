using Google.Protobuf.Reflection;
using Google.Protobuf.WellKnownTypes;

namespace Kobalen.Lua.Protobuf;

/// <summary>
/// The message and enumeration types that scripts have loaded from serialised descriptor sets (the output of
/// protoc --descriptor_set_out), read as data and linked by name. Sets may arrive in any order: a type that a
/// loaded file refers to or extends without defining it is a placeholder until its definition arrives, and a field
/// whose message type was cleared is skipped until it is loaded again. Imports of the well-known google/protobuf
/// files that no set supplied are taken from Google.Protobuf's own copies. Shared by <c>pb</c> and <c>protobuf_c</c>.
/// </summary>
internal sealed class ProtoPool
{
    private static readonly Dictionary<string, byte[]> s_wellKnown = new FileDescriptor[]
    {
        DescriptorReflection.Descriptor, AnyReflection.Descriptor, ApiReflection.Descriptor, DurationReflection.Descriptor,
        EmptyReflection.Descriptor, FieldMaskReflection.Descriptor, SourceContextReflection.Descriptor,
        StructReflection.Descriptor, TimestampReflection.Descriptor, TypeReflection.Descriptor, WrappersReflection.Descriptor,
    }.ToDictionary(f => f.Name, f => f.SerializedData.ToByteArray());

    /// <summary>The file that holds the descriptor types themselves.</summary>
    public const string DescriptorFile = "google/protobuf/descriptor.proto";

    private readonly HashSet<string> _files = new();
    private readonly Dictionary<string, ProtoMessage> _messages = new();
    private readonly Dictionary<string, ProtoEnum> _enums = new();
    private readonly List<string> _order = new();
    private readonly List<ProtoField> _added = new();

    /// <summary>Changes whenever the set of types changes, so callers can drop what they cached per type.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Adds the files of a serialised FileDescriptorSet. Returns true and the 1-based position after the data; false
    /// and the 1-based position of the read that failed for malformed data; false and the length of the data for
    /// descriptors that lack what a type needs (a name, or the type a message field names). Nothing changes on failure.
    /// </summary>
    public (bool Ok, int Position) Load(ReadOnlySpan<byte> data)
    {
        var files = ProtoDescriptors.ReadSet(data, out int failedAt);
        if (files == null) return (false, failedAt);
        if (!files.All(IsComplete)) return (false, data.Length);
        foreach (var file in files) Add(file);
        Link();
        return (true, data.Length + 1);
    }

    /// <summary>Makes sure the well-known file is loaded (the descriptor types, for sets to be read as messages).</summary>
    public void Require(string fileName)
    {
        if (_files.Contains(fileName) || !s_wellKnown.TryGetValue(fileName, out var bytes)) return;
        Add(ProtoDescriptors.ReadFile(bytes));
        Link();
    }

    /// <summary>The types' full names with their leading dot, short names and kinds ("message", "map", "enum").</summary>
    public IEnumerable<(string FullName, string Name, string Kind)> Types
    {
        get
        {
            foreach (var n in _order)
            {
                if (_messages.TryGetValue(n, out var m)) yield return (m.FullName, m.Name, m.IsMapEntry ? "map" : "message");
                else if (_enums.TryGetValue(n, out var e)) yield return (e.FullName, e.Name, "enum");
            }
        }
    }

    public ProtoMessage? FindMessage(string name) => _messages.GetValueOrDefault(Normalise(name));

    /// <summary>Types last found by the address of a Lua string holding their name, with the name's bytes and the version.</summary>
    private readonly (IntPtr Address, byte[]? Name, ProtoMessage? Message, int Version)[] _byAddress = new (IntPtr, byte[]?, ProtoMessage?, int)[64];

    /// <summary>
    /// A message type by the name in a Lua string, without making a string when the same Lua string asked before:
    /// the type found at the string's address is taken while the bytes there and the types are the same.
    /// </summary>
    public unsafe ProtoMessage? FindMessage(byte* name, int length)
    {
        var span = new ReadOnlySpan<byte>(name, length);
        // All bits of the address pick the entry, so the few names a script uses seldom share one.
        ref var hit = ref _byAddress[(int)(unchecked((ulong)name * 0x9E3779B97F4A7C15UL) >> 58)];
        if (hit.Address == (IntPtr)name && hit.Version == Version && span.SequenceEqual(hit.Name)) return hit.Message;
        var message = FindMessage(System.Text.Encoding.UTF8.GetString(span));
        hit = ((IntPtr)name, span.ToArray(), message, Version);
        return message;
    }

    public ProtoEnum? FindEnum(string name) => _enums.GetValueOrDefault(Normalise(name));

    /// <summary>Forgets every type and every file, or one message or enumeration type, or one field of a message type.</summary>
    public void Clear(string? name, string? field = null)
    {
        Version++;
        if (name == null)
        {
            _files.Clear();
            _messages.Clear();
            _enums.Clear();
            _order.Clear();
            return;
        }
        var key = Normalise(name);
        if (field != null)
        {
            if (_messages.TryGetValue(key, out var message) && message.RemoveField(field)) message.Index();
            return;
        }
        bool removed = _messages.Remove(key) | _enums.Remove(key);
        if (!removed) return;
        _order.Remove(key);
        Relink();
    }

    private static bool IsComplete(FileDef file)
    {
        bool Field(FieldDef f) => f.Name != null && (f.Type is not (10 or 11 or 14) || f.TypeName != null);
        bool Message(MessageDef m) =>
            m.Name != null && m.Fields.All(Field) && m.Extensions.All(f => Field(f) && f.Extendee != null)
            && m.Nested.All(Message) && m.Enums.All(e => e.Name != null);
        return file.Messages.All(Message) && file.Enums.All(e => e.Name != null)
            && file.Extensions.All(f => Field(f) && f.Extendee != null);
    }

    private void Add(FileDef file)
    {
        foreach (var dependency in file.Dependencies)
            if (!_files.Contains(dependency) && s_wellKnown.TryGetValue(dependency, out var bytes))
                Add(ProtoDescriptors.ReadFile(bytes));
        _files.Add(file.Name);
        bool proto3 = file.Syntax == "proto3";
        var prefix = file.Package.Length == 0 ? "" : file.Package + ".";
        var extensions = new List<FieldDef>(file.Extensions);
        foreach (var m in file.Messages) AddMessage(m, prefix, proto3, extensions);
        foreach (var e in file.Enums) AddEnum(e, prefix);
        foreach (var f in extensions)
        {
            var field = new ProtoField(f, null, proto3, isExtension: true);
            _added.Add(field);
            Placeholder(Normalise(f.Extendee!)).Extend(field);
        }
    }

    private void AddMessage(MessageDef def, string prefix, bool proto3, List<FieldDef> extensions)
    {
        var fullName = prefix + def.Name;
        var message = Placeholder(fullName);
        var fields = def.Fields.Select(f => new ProtoField(f,
            f.OneofIndex >= 0 && f.OneofIndex < def.Oneofs.Count ? def.Oneofs[f.OneofIndex] : null, proto3, isExtension: false)).ToList();
        _added.AddRange(fields);
        message.Define(proto3, def.MapEntry, fields);
        foreach (var nested in def.Nested) AddMessage(nested, fullName + ".", proto3, extensions);
        foreach (var e in def.Enums) AddEnum(e, fullName + ".");
        extensions.AddRange(def.Extensions);
    }

    /// <summary>The message type of that name, made as a placeholder when it is not loaded.</summary>
    private ProtoMessage Placeholder(string fullName)
    {
        if (_messages.TryGetValue(fullName, out var message)) return message;
        message = new ProtoMessage("." + fullName, fullName[(fullName.LastIndexOf('.') + 1)..]);
        _messages[fullName] = message;
        if (!_enums.ContainsKey(fullName)) _order.Add(fullName);
        return message;
    }

    private void AddEnum(EnumDef def, string prefix)
    {
        var fullName = prefix + def.Name;
        if (!_enums.ContainsKey(fullName) && !_messages.ContainsKey(fullName)) _order.Add(fullName);
        _enums[fullName] = new ProtoEnum("." + fullName, def.Name!, def.Values);
    }

    /// <summary>Message types that the fields just loaded refer to but that are missing become placeholders; then every field is resolved.</summary>
    private void Link()
    {
        foreach (var field in _added)
            if (field.TypeReference is { } reference && !_enums.ContainsKey(Normalise(reference))
                && field.Type is not FieldType.Enum)
                Placeholder(Normalise(reference));
        _added.Clear();
        Relink();
    }

    /// <summary>Resolves every field's type by name again.</summary>
    private void Relink()
    {
        Version++;
        foreach (var message in _messages.Values)
        {
            message.Index();
            foreach (var field in message.Fields)
            {
                if (field.TypeReference is not { } reference) continue;
                var key = Normalise(reference);
                field.Resolve(_messages.GetValueOrDefault(key), _enums.GetValueOrDefault(key));
            }
        }
    }

    private static string Normalise(string name) => name.StartsWith('.') ? name[1..] : name;
}
