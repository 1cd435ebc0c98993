using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Kobalen.ContentBuilder;

/// <summary>
/// The version a build gives its content. The client compares versions by their first three numbers and checks the
/// server for newer content only when the server names a newer version than the one it holds, so content that changes
/// under an unchanged version is never fetched again. The built version is therefore the declared one with its third
/// number replaced by the content's generation: the seconds from <see cref="Epoch"/> to the newest change of the
/// source tree (any file or folder of it, so an added, removed or renamed file counts too) or of the builder's
/// assemblies (a builder that writes bundles otherwise). A later change gives a higher number, whichever way the
/// content changed; the same sources and builder give the same version in every output folder. The server lists of the
/// remote configuration that name the declared version as their newest ("version_max") name the built one, so the
/// file server offers the built content as the newest and a client holding an earlier build's content updates.
/// </summary>
public static class ContentVersion
{
    public static readonly DateTime Epoch = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The column of the version file whose row 0 holds the version.</summary>
    public const string VersionColumn = "version";

    /// <summary>The member of a server list that names the newest version it serves.</summary>
    public const string NewestMember = "version_max";

    /// <summary>The generation of the content in <paramref name="sourceFolder"/> built by this builder.</summary>
    public static int Generation(string sourceFolder)
    {
        var newest = Directory.GetLastWriteTimeUtc(sourceFolder);
        foreach (var entry in Directory.EnumerateFileSystemEntries(sourceFolder, "*", SearchOption.AllDirectories))
            newest = Max(newest, File.GetLastWriteTimeUtc(entry));
        foreach (var assembly in BuildStamp.BuilderAssemblies())
            newest = Max(newest, File.GetLastWriteTimeUtc(assembly));
        var seconds = Math.Floor((newest - Epoch).TotalSeconds);
        if (seconds > int.MaxValue) throw new ContentBuildException("the content's last change lies too far ahead to number: " + newest.ToString("O"));
        return (int)Math.Max(0, seconds);
    }

    private static DateTime Max(DateTime a, DateTime b) => a > b ? a : b;

    /// <summary>The declared version with its third number replaced by the generation ("1.0.0.1" → "1.0.G.1").</summary>
    public static string Stamp(string declared, int generation)
    {
        var parts = declared.Split('.');
        if (parts.Length < 3 || !parts.All(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
            throw new ContentBuildException($"the content's version \"{declared}\" is not three or more dot-separated numbers");
        parts[2] = generation.ToString(CultureInfo.InvariantCulture);
        return string.Join('.', parts);
    }

    /// <summary>Whether two versions agree in the three numbers the client compares.</summary>
    public static bool SameRelease(string a, string b) => a.Split('.').Take(3).SequenceEqual(b.Split('.').Take(3));

    /// <summary>
    /// The version file at <paramref name="path"/> (a column table) with the built version in row 0 of its version
    /// column, and the declared and the built version. The file is kept as written but for that text.
    /// </summary>
    public static (byte[] Data, string Declared, string Built) StampVersionFile(string path, int generation)
    {
        if (!File.Exists(path)) throw new ContentBuildException("the content's version file is missing: " + path);
        var data = File.ReadAllBytes(path);
        var table = Parse(path, data) ?? throw new ContentBuildException(path + " is not a JSON object");
        if (table[VersionColumn] is not JsonArray { Count: > 0 } column || column[0] is not JsonValue cell || !cell.TryGetValue<string>(out var declared))
            throw new ContentBuildException($"{path}: the \"{VersionColumn}\" column has no version text in its first row");
        var built = Stamp(declared, generation);
        return (Replace(path, data, s_versionCell, declared, built), declared, built);
    }

    /// <summary>
    /// A server list that names <paramref name="declared"/>'s release as its newest, naming <paramref name="built"/>'s
    /// instead; any other list unchanged. The list is kept as written but for that text.
    /// </summary>
    public static byte[] StampServerList(string path, byte[] data, string declared, string built)
    {
        var list = Parse(path, data);
        if (list?[NewestMember] is not JsonValue newest || !newest.TryGetValue<string>(out var named) || !SameRelease(named, declared)) return data;
        return Replace(path, data, s_newestMember, named, string.Join('.', built.Split('.').Take(3)));
    }

    /// <summary>The first text of the version column, as the file writes it.</summary>
    private static readonly Regex s_versionCell = new("\"" + VersionColumn + "\"\\s*:\\s*\\[\\s*\"(?<value>[^\"\\\\]*)\"");

    /// <summary>The text of the newest version of a server list, as the file writes it.</summary>
    private static readonly Regex s_newestMember = new("\"" + NewestMember + "\"\\s*:\\s*\"(?<value>[^\"\\\\]*)\"");

    /// <summary>The file with the text <paramref name="written"/> where <paramref name="at"/> finds it replaced by <paramref name="value"/>.</summary>
    private static byte[] Replace(string path, byte[] data, Regex at, string written, string value)
    {
        var text = Encoding.UTF8.GetString(data);
        var found = at.Matches(text).Select(m => m.Groups["value"]).FirstOrDefault(g => g.Value == written)
                    ?? throw new ContentBuildException($"{path}: the version \"{written}\" is not written as a plain text");
        return Encoding.UTF8.GetBytes(text[..found.Index] + value + text[(found.Index + found.Length)..]);
    }

    private static JsonObject? Parse(string path, byte[] data)
    {
        try
        {
            return JsonNode.Parse(data) as JsonObject;
        }
        catch (JsonException e)
        {
            throw new ContentBuildException($"{path} is not valid JSON: {e.Message}");
        }
    }
}
