using System.Reflection;

namespace Kobalen.EndToEnd.Tests;

/// <summary>The desktop entry's build output, with its built-in content beside the executable.</summary>
public static class DesktopBuild
{
    public static readonly string Output = typeof(DesktopBuild).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "DesktopOutput").Value!;

    public static string Entry => Path.Combine(Output, "Kobalen.Desktop.dll");

    public static string BuiltinContent => Path.Combine(Output, Kobalen.Engine.Application.BuiltInContentFolderName);
}
