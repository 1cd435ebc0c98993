using Google.Protobuf;
using Google.Protobuf.Reflection;
using Google.Protobuf.WellKnownTypes;

namespace Kobalen.Lua.Protobuf;

/// <summary>
/// The message and enumeration types that scripts have loaded from serialised descriptor sets (the output of
/// protoc --descriptor_set_out). Sets may arrive in any order: a file whose imports have not arrived yet is kept
/// and its types appear once the last import is loaded. Imports of the well-known google/protobuf files that
/// no set supplies are taken from Google.Protobuf's own copies. Shared by <c>pb</c> and <c>protobuf_c</c>.
/// </summary>
internal sealed class ProtoPool
{
    private static readonly Dictionary<string, FileDescriptor> s_wellKnown = new FileDescriptor[]
    {
        DescriptorReflection.Descriptor, AnyReflection.Descriptor, ApiReflection.Descriptor, DurationReflection.Descriptor,
        EmptyReflection.Descriptor, FieldMaskReflection.Descriptor, SourceContextReflection.Descriptor,
        StructReflection.Descriptor, TimestampReflection.Descriptor, TypeReflection.Descriptor, WrappersReflection.Descriptor,
    }.ToDictionary(f => f.Name);

    private readonly Dictionary<string, FileDescriptorProto> _files = new();
    private readonly Dictionary<string, ProtoMessage> _messages = new();
    private readonly Dictionary<string, EnumDescriptor> _enums = new();
    private readonly List<string> _order = new();

    /// <summary>Changes whenever the set of types changes, so callers can drop what they cached per type.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Adds the files of a serialised FileDescriptorSet (files already loaded by name are replaced). Returns
    /// false and the position where reading stopped for malformed data, and false and the length of the data
    /// for files that do not form valid types; nothing changes then. The position of a malformed set is the start
    /// of the entry that could not be read.
    /// </summary>
    public (bool Ok, int Position) Load(ReadOnlySpan<byte> data)
    {
        var files = new Dictionary<string, FileDescriptorProto>(_files);
        var reader = new WireReader(data);
        int entry = 0;
        try
        {
            for (; reader.TryReadTag(out int number, out int wireType); entry = reader.Pos)
            {
                if (number == 1 && wireType == WireType.Bytes)
                {
                    var file = FileDescriptorProto.Parser.ParseFrom(reader.ReadBytes());
                    files[file.Name] = file;
                }
                else reader.Skip(number, wireType);
            }
        }
        catch (Exception e) when (e is ProtoWireException or InvalidProtocolBufferException)
        {
            return (false, entry);
        }
        List<FileDescriptor> built;
        try
        {
            built = Build(files);
        }
        catch (Exception e) when (e is DescriptorValidationException or ArgumentException or InvalidOperationException)
        {
            return (false, data.Length);
        }
        _files.Clear();
        foreach (var (name, file) in files) _files[name] = file;
        Index(built);
        return (true, data.Length);
    }

    /// <summary>The types' full names with their leading dot, short names and kinds ("message", "map", "enum").</summary>
    public IEnumerable<(string FullName, string Name, string Kind)> Types
    {
        get
        {
            foreach (var n in _order)
            {
                if (_messages.TryGetValue(n, out var m)) yield return (m.FullName, m.Name, m.IsMapEntry ? "map" : "message");
                else if (_enums.TryGetValue(n, out var e)) yield return ("." + e.FullName, e.Name, "enum");
            }
        }
    }

    public ProtoMessage? FindMessage(string name) => _messages.GetValueOrDefault(Normalise(name));

    public EnumDescriptor? FindEnum(string name) => _enums.GetValueOrDefault(Normalise(name));

    /// <summary>Forgets every type and every file, or one message or enumeration type.</summary>
    public void Clear(string? name)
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
        _messages.Remove(key);
        _enums.Remove(key);
        _order.Remove(key);
    }

    /// <summary>Builds every file whose imports are all present, imports first.</summary>
    private static List<FileDescriptor> Build(Dictionary<string, FileDescriptorProto> files)
    {
        var ordered = new List<ByteString>();
        var ready = new Dictionary<string, bool>();
        var visiting = new HashSet<string>();
        bool Visit(string name)
        {
            if (ready.TryGetValue(name, out var known)) return known;
            if (!files.TryGetValue(name, out var file))
            {
                bool wellKnown = s_wellKnown.TryGetValue(name, out var builtIn);
                if (wellKnown)
                {
                    foreach (var dependency in builtIn!.Dependencies) Visit(dependency.Name);
                    ordered.Add(builtIn.SerializedData);
                }
                return ready[name] = wellKnown;
            }
            if (!visiting.Add(name)) throw new InvalidOperationException("import cycle at " + name);
            bool all = true;
            foreach (var dependency in file.Dependency) all &= Visit(dependency);
            visiting.Remove(name);
            if (all) ordered.Add(file.ToByteString());
            return ready[name] = all;
        }
        foreach (var name in files.Keys.Order(StringComparer.Ordinal)) Visit(name);
        return ordered.Count == 0 ? [] : FileDescriptor.BuildFromByteStrings(ordered).ToList();
    }

    private void Index(List<FileDescriptor> built)
    {
        Version++;
        _messages.Clear();
        _enums.Clear();
        _order.Clear();
        foreach (var file in built)
        {
            bool proto3 = file.ToProto().Syntax == "proto3";
            foreach (var m in file.MessageTypes) IndexMessage(m, proto3);
            foreach (var e in file.EnumTypes) AddEnum(e);
        }
        foreach (var message in _messages.Values)
            foreach (var field in message.Fields)
                if (field.Type is FieldType.Message or FieldType.Group)
                    field.Message = _messages.GetValueOrDefault(field.Descriptor.MessageType.FullName);
    }

    private void IndexMessage(MessageDescriptor m, bool proto3)
    {
        _messages[m.FullName] = new ProtoMessage(m, proto3);
        _order.Add(m.FullName);
        foreach (var nested in m.NestedTypes) IndexMessage(nested, proto3);
        foreach (var e in m.EnumTypes) AddEnum(e);
    }

    private void AddEnum(EnumDescriptor e)
    {
        _enums[e.FullName] = e;
        _order.Add(e.FullName);
    }

    private static string Normalise(string name) => name.StartsWith('.') ? name[1..] : name;
}
