using Kobalen.ContentBuilder;

// Kobalen.ContentBuilder <source-dir> <output-dir> [--platform NAME] [--client]: see ContentBuilder for the source
// layout; --client names the bundles by the client's rules (ClientBundleRules) and copies its remote configuration.
string? platform = null;
var client = false;
var positional = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--platform" && i + 1 < args.Length) platform = args[++i];
    else if (args[i] == "--client") client = true;
    else positional.Add(args[i]);
}
if (positional.Count != 2)
{
    Console.Error.WriteLine("usage: Kobalen.ContentBuilder <source-dir> <output-dir> [--platform Linux] [--client]");
    return 2;
}
try
{
    var options = new ContentBuildOptions
    {
        SourceFolder = positional[0],
        OutputFolder = positional[1],
        Platform = platform ?? Kobalen.Engine.Application.platformName,
        BundleNaming = client ? ClientBundleRules.Naming : name => name,
        Twins = client ? ClientBundleRules.Twins : _ => [],
        RemoteConfigFolder = client ? ClientBundleRules.RemoteConfigFolder : null,
    };
    var result = ContentBuilder.Build(options);
    foreach (var bundle in result.Bundles) Console.WriteLine($"{bundle.Name}  {bundle.Size}  {bundle.Md5}");
    Console.WriteLine($"{result.Bundles.Count} bundles and the manifest written to {result.PlatformFolder}");
    return 0;
}
catch (Exception e) when (e is ContentBuildException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("content build failed: " + e.Message);
    return 1;
}
