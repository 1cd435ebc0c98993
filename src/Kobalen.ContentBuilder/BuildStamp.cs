using System.Security.Cryptography;
using System.Text;

namespace Kobalen.ContentBuilder;

/// <summary>
/// What a build's output was made from and what it holds (every source file, the builder's assemblies and every
/// output file, each by size and MD5), kept in the output folder as <see cref="FileName"/>. A build whose sources,
/// builder and output all still match has nothing to do; a changed source or a damaged, missing or added output
/// file means the output is built again from scratch.
/// </summary>
public static class BuildStamp
{
    public const string FileName = ".built";

    /// <summary>True when the output was built by this builder from these sources (and schemas, when given) and is
    /// unchanged since.</summary>
    public static bool IsCurrent(string sourceFolder, string outputFolder, string? protoFolder = null)
    {
        var path = Path.Combine(outputFolder, FileName);
        return File.Exists(path) && File.ReadAllText(path) == Describe(sourceFolder, outputFolder, protoFolder);
    }

    /// <summary>Records the output just built.</summary>
    public static void Write(string sourceFolder, string outputFolder, string? protoFolder = null) =>
        File.WriteAllText(Path.Combine(outputFolder, FileName), Describe(sourceFolder, outputFolder, protoFolder));

    private static string Describe(string sourceFolder, string outputFolder, string? protoFolder)
    {
        var text = new StringBuilder();
        List(text, "builder", BuilderFolder, BuilderAssemblies());
        List(text, "source", sourceFolder, Directory.EnumerateFiles(sourceFolder, "*", SearchOption.AllDirectories));
        if (protoFolder != null) List(text, "proto", protoFolder, DescriptorSet.Sources(protoFolder));
        var stamp = Path.GetFullPath(Path.Combine(outputFolder, FileName));
        if (Directory.Exists(outputFolder))
            List(text, "output", outputFolder, Directory.EnumerateFiles(outputFolder, "*", SearchOption.AllDirectories)
                .Where(f => Path.GetFullPath(f) != stamp));
        return text.ToString();
    }

    private static string BuilderFolder => Path.GetDirectoryName(typeof(BuildStamp).Assembly.Location)!;

    /// <summary>The builder's own assemblies, whose change can change what it writes.</summary>
    public static IEnumerable<string> BuilderAssemblies() => Directory.EnumerateFiles(BuilderFolder, "Kobalen.*.dll");

    private static void List(StringBuilder text, string kind, string root, IEnumerable<string> files)
    {
        foreach (var file in files.Select(f => (Full: f, Name: Path.GetRelativePath(root, f).Replace('\\', '/'))).OrderBy(f => f.Name, StringComparer.Ordinal))
        {
            var bytes = File.ReadAllBytes(file.Full);
            text.Append(kind).Append(' ').Append(file.Name).Append(' ').Append(bytes.Length).Append(' ')
                .Append(Convert.ToHexStringLower(MD5.HashData(bytes))).Append('\n');
        }
    }
}
