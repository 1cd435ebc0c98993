using System;
using System.Collections.Generic;
using Microsoft.CodeAnalysis.Text;

namespace Kobalen.Bindings.Generator.Manifest;

/// <summary>
/// Reads a binding manifest. The format is line based; '#' starts a comment line, a line ending in a
/// comma continues on the next one:
/// <code>
/// namespace Kobalen.Client.Login                 default namespace of the native types below
/// class LoginManager : Manager [= Native.Type] [pending]
///   functions ShowLoginPanel, static GetInst, New, Update = CheckFinished    Lua name = native name (an alias)
///   variables Account, Password
///   readonly Accid, static Instance
///   writeonly EnableCtrl
///   forms Decryptor (string) (string, string, string)   'static' or 'instance' may precede a form
///   delegate ReleaseFunc = Native.Delegate [pending]
/// enum AnimType
///   values IDLE, SPE_IDLE, BORN
/// library DailyFlag                               a static library
/// module UIWarpContent                            delegate constructors in a module the entry opens
/// delegates System                                delegate constructors in the module already open
/// </code>
/// </summary>
internal static class ManifestParser
{
    public static ManifestFile Parse(string path, SourceText text)
    {
        var entries = new List<BindingEntry>();
        var errors = new List<ManifestError>();
        var ns = string.Empty;
        BindingEntry? current = null;

        var lines = text.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var first = lines[i];
            var content = first.ToString();
            var lastSpan = first.Span;
            while (content.TrimEnd().EndsWith(",", StringComparison.Ordinal) && i + 1 < lines.Count)
            {
                i++;
                content = content.TrimEnd() + " " + lines[i].ToString().Trim();
                lastSpan = lines[i].Span;
            }

            var trimmed = content.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;
            var spot = Spot(path, first, content, TextSpan.FromBounds(first.Span.Start, lastSpan.End));
            var keyword = FirstWord(trimmed, out var rest);

            try
            {
                switch (keyword)
                {
                    case "namespace":
                        ns = rest.Trim();
                        if (ns.Length == 0) throw new FormatException("namespace needs a name");
                        current = null;
                        break;
                    case "class":
                    case "library":
                    case "enum":
                    case "module":
                    case "delegates":
                        current = ParseHeader(keyword, rest, ns, spot);
                        entries.Add(current);
                        break;
                    default:
                        if (current == null) throw new FormatException($"'{keyword}' outside of an entry");
                        ParseMemberLine(current, keyword, rest, spot);
                        break;
                }
            }
            catch (FormatException e)
            {
                errors.Add(new ManifestError(e.Message, spot));
            }
        }

        return new ManifestFile(path, text, entries, errors);
    }

    private static BindingEntry ParseHeader(string keyword, string rest, string ns, SourceSpot spot)
    {
        var kind = keyword switch
        {
            "class" => EntryKind.Class,
            "library" => EntryKind.Library,
            "enum" => EntryKind.Enum,
            "module" => EntryKind.Module,
            _ => EntryKind.Delegates,
        };

        var pending = StripPending(ref rest);
        string? native = null;
        var eq = rest.IndexOf('=');
        if (eq >= 0)
        {
            native = rest.Substring(eq + 1).Trim();
            rest = rest.Substring(0, eq);
            if (native.Length == 0) throw new FormatException("'=' needs a native type name");
        }

        string? basePath = null;
        var colon = rest.IndexOf(':');
        if (colon >= 0)
        {
            basePath = rest.Substring(colon + 1).Trim();
            rest = rest.Substring(0, colon);
            CheckPath(basePath, "base");
        }

        var luaPath = rest.Trim();
        CheckPath(luaPath, "Lua path");
        var grouping = kind == EntryKind.Module || kind == EntryKind.Delegates;
        if (grouping && (native != null || basePath != null))
            throw new FormatException($"a {keyword} entry names no native type and no base");
        if (kind != EntryKind.Class && basePath != null) throw new FormatException($"a {keyword} has no base");

        if (native == null && !grouping)
        {
            var name = luaPath.Substring(luaPath.LastIndexOf('.') + 1);
            native = ns.Length == 0 ? name : ns + "." + name;
        }

        return new BindingEntry(kind, luaPath, basePath, native ?? string.Empty, pending, spot);
    }

    private static void ParseMemberLine(BindingEntry entry, string keyword, string rest, SourceSpot spot)
    {
        switch (keyword)
        {
            case "functions":
                AddMembers(entry, MemberKind.Function, rest, spot);
                break;
            case "variables":
                AddMembers(entry, MemberKind.Variable, rest, spot);
                break;
            case "readonly":
                AddMembers(entry, MemberKind.ReadOnly, rest, spot);
                break;
            case "writeonly":
                AddMembers(entry, MemberKind.WriteOnly, rest, spot);
                break;
            case "values":
                if (entry.Kind != EntryKind.Enum) throw new FormatException("only an enum has values");
                foreach (var value in SplitTopLevel(rest)) entry.Values.Add(CheckName(value));
                entry.ValuesSpot = spot;
                break;
            case "forms":
                entry.Forms.Add(ParseForms(rest, spot));
                break;
            case "delegate":
                entry.Delegates.Add(ParseDelegate(rest, spot));
                break;
            default:
                throw new FormatException($"unknown line '{keyword}'");
        }

        var grouping = entry.Kind == EntryKind.Module || entry.Kind == EntryKind.Delegates;
        if (grouping && keyword != "delegate") throw new FormatException($"a {entry.Kind.ToString().ToLowerInvariant()} entry holds only delegate lines");
        if (entry.Kind == EntryKind.Enum && keyword != "values") throw new FormatException("an enum holds only its values");
    }

    private static void AddMembers(BindingEntry entry, MemberKind kind, string rest, SourceSpot spot)
    {
        foreach (var item in SplitTopLevel(rest))
        {
            var word = FirstWord(item, out var after);
            var isStatic = word == "static";
            var named = isStatic ? after.Trim() : item;
            var eq = named.IndexOf('=');
            var name = CheckName(eq < 0 ? named : named.Substring(0, eq).Trim());
            var native = eq < 0 ? name : CheckName(named.Substring(eq + 1).Trim());
            if (isStatic && entry.Kind == EntryKind.Library) throw new FormatException("members of a library are static already");
            entry.Members.Add(new MemberSpec(name, native, kind, isStatic || entry.Kind == EntryKind.Library, spot));
        }
    }

    private static FormSpec ParseForms(string rest, SourceSpot spot)
    {
        var member = CheckName(FirstWord(rest.Trim(), out var after));
        var forms = new List<ArgumentForm>();
        var text = after.Trim();
        var pos = 0;
        bool? isStatic = null;
        while (pos < text.Length)
        {
            if (char.IsWhiteSpace(text[pos])) { pos++; continue; }
            if (text[pos] != '(')
            {
                var word = FirstWord(text.Substring(pos), out _);
                var paren = word.IndexOf('(');
                if (paren >= 0) word = word.Substring(0, paren);
                if (word == "static") isStatic = true;
                else if (word == "instance") isStatic = false;
                else throw new FormatException("a form is a parenthesised list of types, after 'static' or 'instance' at most");
                pos += word.Length;
                continue;
            }

            var depth = 0;
            var start = pos + 1;
            for (; pos < text.Length; pos++)
            {
                if (text[pos] == '(') depth++;
                else if (text[pos] == ')' && --depth == 0) break;
            }

            if (pos >= text.Length) throw new FormatException("unclosed form");
            var inner = text.Substring(start, pos - start).Trim();
            forms.Add(new ArgumentForm(isStatic, inner.Length == 0 ? new List<string>() : SplitTopLevel(inner)));
            isStatic = null;
            pos++;
        }

        if (forms.Count == 0) throw new FormatException($"forms of {member} list no form");
        return new FormSpec(member, forms, spot);
    }

    private static DelegateSpec ParseDelegate(string rest, SourceSpot spot)
    {
        var pending = StripPending(ref rest);
        var eq = rest.IndexOf('=');
        if (eq < 0) throw new FormatException("a delegate line reads 'delegate Name = Native.Type'");
        var name = CheckName(rest.Substring(0, eq).Trim());
        var native = rest.Substring(eq + 1).Trim();
        if (native.Length == 0) throw new FormatException("'=' needs a native delegate type");
        return new DelegateSpec(name, native, pending, spot);
    }

    private static bool StripPending(ref string rest)
    {
        var t = rest.TrimEnd();
        if (t == "pending" || t.EndsWith(" pending", StringComparison.Ordinal) || t.EndsWith("\tpending", StringComparison.Ordinal))
        {
            rest = t.Substring(0, t.Length - "pending".Length);
            return true;
        }

        return false;
    }

    /// <summary>Splits at commas outside angle brackets, parentheses and square brackets.</summary>
    internal static List<string> SplitTopLevel(string text)
    {
        var parts = new List<string>();
        var depth = 0;
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '<' || c == '(' || c == '[') depth++;
            else if (c == '>' || c == ')' || c == ']') depth--;
            else if (c == ',' && depth == 0)
            {
                parts.Add(text.Substring(start, i - start).Trim());
                start = i + 1;
            }
        }

        var last = text.Substring(start).Trim();
        if (last.Length > 0 || parts.Count > 0) parts.Add(last);
        foreach (var p in parts)
            if (p.Length == 0) throw new FormatException("empty item in a list");
        return parts;
    }

    private static string FirstWord(string text, out string rest)
    {
        var i = 0;
        while (i < text.Length && !char.IsWhiteSpace(text[i])) i++;
        rest = text.Substring(i);
        return text.Substring(0, i);
    }

    private static string CheckName(string name)
    {
        if (name.Length == 0 || !(char.IsLetter(name[0]) || name[0] == '_'))
            throw new FormatException($"'{name}' is not a name");
        foreach (var c in name)
            if (!(char.IsLetterOrDigit(c) || c == '_')) throw new FormatException($"'{name}' is not a name");
        return name;
    }

    private static void CheckPath(string path, string what)
    {
        if (path.Length == 0) throw new FormatException($"missing {what}");
        foreach (var part in path.Split('.'))
        {
            try { CheckName(part); }
            catch (FormatException) { throw new FormatException($"'{path}' is not a dotted {what}"); }
        }
    }

    private static SourceSpot Spot(string path, TextLine line, string content, TextSpan span)
    {
        var indent = 0;
        while (indent < content.Length && char.IsWhiteSpace(content[indent])) indent++;
        return new SourceSpot(path, line.LineNumber, indent, Math.Max(1, line.Span.Length - indent), span);
    }
}
