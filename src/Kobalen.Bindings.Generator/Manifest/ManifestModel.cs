using System.Collections.Generic;
using Microsoft.CodeAnalysis.Text;

namespace Kobalen.Bindings.Generator.Manifest;

/// <summary>What an entry registers: a class, a static library, an enumeration, the delegate
/// constructors of a module the entry opens itself, or delegate constructors put into the module the
/// binder has open.</summary>
internal enum EntryKind
{
    Class,
    Library,
    Enum,
    Module,
    Delegates,
}

/// <summary>How a member is exposed to Lua.</summary>
internal enum MemberKind
{
    Function,
    Variable,
    ReadOnly,
    WriteOnly,
}

/// <summary>A place in a manifest file, for diagnostics.</summary>
internal sealed class SourceSpot
{
    public SourceSpot(string path, int line, int column, int length, TextSpan span)
    {
        Path = path;
        Line = line;
        Column = column;
        Length = length;
        Span = span;
    }

    public string Path { get; }
    public int Line { get; }
    public int Column { get; }
    public int Length { get; }
    public TextSpan Span { get; }
}

internal sealed class MemberSpec
{
    public MemberSpec(string name, string nativeName, MemberKind kind, bool isStatic, SourceSpot spot)
    {
        Name = name;
        NativeName = nativeName;
        Kind = kind;
        IsStatic = isStatic;
        Spot = spot;
    }

    /// <summary>The name scripts see.</summary>
    public string Name { get; }

    /// <summary>The native member bound under <see cref="Name"/>: the same name unless the manifest gives an alias.</summary>
    public string NativeName { get; }
    public MemberKind Kind { get; }
    public bool IsStatic { get; }
    public SourceSpot Spot { get; }
}

/// <summary>One accepted argument list: type words, and whether it is a static or an instance call
/// (null: as the member is marked).</summary>
internal sealed class ArgumentForm
{
    public ArgumentForm(bool? isStatic, IReadOnlyList<string> types)
    {
        IsStatic = isStatic;
        Types = types;
    }

    public bool? IsStatic { get; }
    public IReadOnlyList<string> Types { get; }

    public override string ToString() => (IsStatic == true ? "static " : IsStatic == false ? "instance " : "") + "(" + string.Join(", ", Types) + ")";
}

/// <summary>The argument lists one Lua function accepts.</summary>
internal sealed class FormSpec
{
    public FormSpec(string member, IReadOnlyList<ArgumentForm> forms, SourceSpot spot)
    {
        Member = member;
        Forms = forms;
        Spot = spot;
    }

    public string Member { get; }
    public IReadOnlyList<ArgumentForm> Forms { get; }
    public SourceSpot Spot { get; }
}

/// <summary>A delegate constructor: its Lua name and the native delegate type it makes.</summary>
internal sealed class DelegateSpec
{
    public DelegateSpec(string luaName, string nativeType, bool pending, SourceSpot spot)
    {
        LuaName = luaName;
        NativeType = nativeType;
        Pending = pending;
        Spot = spot;
    }

    public string LuaName { get; }
    public string NativeType { get; }
    public bool Pending { get; }
    public SourceSpot Spot { get; }
}

/// <summary>One registered type (or group of delegate constructors) of the module tree.</summary>
internal sealed class BindingEntry
{
    public BindingEntry(EntryKind kind, string luaPath, string? basePath, string nativeType, bool pending, SourceSpot spot)
    {
        Kind = kind;
        LuaPath = luaPath;
        BasePath = basePath;
        NativeType = nativeType;
        Pending = pending;
        Spot = spot;
    }

    public EntryKind Kind { get; }

    /// <summary>Dotted place in the tree: module path, then the Lua name.</summary>
    public string LuaPath { get; }

    /// <summary>Lua path of the registered base entry, or null for none.</summary>
    public string? BasePath { get; }

    /// <summary>C# name of the native type (empty for module and delegate groups).</summary>
    public string NativeType { get; }

    /// <summary>True while the native type is not built: the entry registers nothing.</summary>
    public bool Pending { get; }

    public SourceSpot Spot { get; }
    public List<MemberSpec> Members { get; } = new List<MemberSpec>();
    public List<FormSpec> Forms { get; } = new List<FormSpec>();
    public List<DelegateSpec> Delegates { get; } = new List<DelegateSpec>();
    public List<string> Values { get; } = new List<string>();
    public SourceSpot? ValuesSpot { get; set; }

    public string LuaName => LuaPath.Substring(LuaPath.LastIndexOf('.') + 1);

    /// <summary>Name of the generated registration class: the Lua path with underscores.</summary>
    public string WrapName => LuaPath.Replace('.', '_') + (Kind == EntryKind.Module ? "ModuleWrap" : Kind == EntryKind.Delegates ? "_DelegatesWrap" : "Wrap");
}

/// <summary>A syntax error in a manifest file.</summary>
internal sealed class ManifestError
{
    public ManifestError(string message, SourceSpot spot)
    {
        Message = message;
        Spot = spot;
    }

    public string Message { get; }
    public SourceSpot Spot { get; }
}

internal sealed class ManifestFile
{
    public ManifestFile(string path, SourceText text, List<BindingEntry> entries, List<ManifestError> errors)
    {
        Path = path;
        Text = text;
        Entries = entries;
        Errors = errors;
    }

    public string Path { get; }
    public SourceText Text { get; }
    public List<BindingEntry> Entries { get; }
    public List<ManifestError> Errors { get; }
}
