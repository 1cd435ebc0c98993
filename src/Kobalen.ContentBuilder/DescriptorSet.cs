using System.Diagnostics;

namespace Kobalen.ContentBuilder;

/// <summary>
/// The message catalogue's schemas as one descriptor set (with their imports), which the content's scripts load into
/// pb at start-up. Compiled by protoc, started without a shell.
/// </summary>
public static class DescriptorSet
{
    /// <summary>Where the set goes, relative to the output folder.</summary>
    public const string OutputName = "Proto/kobalen.pb";

    public static IEnumerable<string> Sources(string protoFolder) => Directory.EnumerateFiles(protoFolder, "*.proto");

    public static void Write(string protoFolder, string outputPath)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(outputPath)!);
        var start = new ProcessStartInfo("protoc") { RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("--include_imports");
        start.ArgumentList.Add("--descriptor_set_out=" + outputPath);
        start.ArgumentList.Add("-I");
        start.ArgumentList.Add(protoFolder);
        foreach (var file in Sources(protoFolder).Order(StringComparer.Ordinal)) start.ArgumentList.Add(Path.GetFileName(file));
        using var protoc = StartProtoc(start);
        var errors = protoc.StandardError.ReadToEnd();
        protoc.WaitForExit();
        if (protoc.ExitCode != 0) throw new ContentBuildException("protoc failed on " + protoFolder + ": " + errors.Trim());
    }

    private static Process StartProtoc(ProcessStartInfo start)
    {
        try
        {
            return Process.Start(start) ?? throw new ContentBuildException("protoc did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new ContentBuildException("protoc is not installed (scripts/setup.sh installs protobuf-compiler): " + e.Message);
        }
    }
}
