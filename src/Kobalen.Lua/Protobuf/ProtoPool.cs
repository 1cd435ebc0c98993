using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Kobalen.Lua.Protobuf;

/// <summary>
/// The message and enumeration types that scripts of one state have loaded from serialised descriptor sets
/// (the output of protoc --descriptor_set_out). Shared by the <c>pb</c> and <c>protobuf_c</c> modules.
/// </summary>
internal sealed class ProtoPool
{
    private readonly Dictionary<string, ByteString> _files = new();
    private readonly Dictionary<string, MessageDescriptor> _messages = new();
    private readonly Dictionary<string, EnumDescriptor> _enums = new();

    /// <summary>Adds the files of a descriptor set (files already loaded by name are replaced) and rebuilds the index.</summary>
    public void Load(byte[] descriptorSet)
    {
        var set = FileDescriptorSet.Parser.ParseFrom(descriptorSet);
        var files = new Dictionary<string, ByteString>(_files);
        foreach (var file in set.File) files[file.Name] = file.ToByteString();
        var ordered = DependencyOrder(files, set);
        var built = FileDescriptor.BuildFromByteStrings(ordered.Select(n => files[n]));
        _files.Clear();
        foreach (var (name, bytes) in files) _files[name] = bytes;
        _messages.Clear();
        _enums.Clear();
        foreach (var file in built)
        {
            foreach (var m in file.MessageTypes) IndexMessage(m);
            foreach (var e in file.EnumTypes) _enums[e.FullName] = e;
        }
    }

    public IEnumerable<string> TypeNames => _messages.Keys.Concat(_enums.Keys).Select(n => "." + n);

    public MessageDescriptor? FindMessage(string name) => _messages.GetValueOrDefault(Normalise(name));

    public EnumDescriptor? FindEnum(string name) => _enums.GetValueOrDefault(Normalise(name));

    public MessageDescriptor Message(string name) =>
        FindMessage(name) ?? throw new LuaException("unknown message type: " + name);

    /// <summary>Forgets every type, or one message or enumeration type.</summary>
    public void Clear(string? name)
    {
        if (name == null)
        {
            _files.Clear();
            _messages.Clear();
            _enums.Clear();
            return;
        }
        var key = Normalise(name);
        _messages.Remove(key);
        _enums.Remove(key);
    }

    private void IndexMessage(MessageDescriptor m)
    {
        _messages[m.FullName] = m;
        foreach (var nested in m.NestedTypes) IndexMessage(nested);
        foreach (var e in m.EnumTypes) _enums[e.FullName] = e;
    }

    private static string Normalise(string name) => name.StartsWith('.') ? name[1..] : name;

    private static List<string> DependencyOrder(Dictionary<string, ByteString> files, FileDescriptorSet added)
    {
        var protos = files.ToDictionary(f => f.Key, f => FileDescriptorProto.Parser.ParseFrom(f.Value));
        var ordered = new List<string>();
        var seen = new HashSet<string>();
        void Visit(string name)
        {
            if (!seen.Add(name)) return;
            if (!protos.TryGetValue(name, out var proto))
                throw new LuaException("descriptor set lacks the dependency " + name);
            foreach (var dependency in proto.Dependency) Visit(dependency);
            ordered.Add(name);
        }
        foreach (var name in protos.Keys.OrderBy(n => n, StringComparer.Ordinal)) Visit(name);
        return ordered;
    }
}
