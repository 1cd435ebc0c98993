using Kobalen.ContentBuilder;

// Kobalen.ContentBuilder <source-dir> <output-dir> [--platform NAME] [--client] [--if-changed] [--protos DIR]: see
// ContentBuilder for the source layout; --client names the bundles by the client's rules (ClientBundleRules), copies
// its remote configuration and gives the content its built version (ContentVersion);
// --if-changed builds only when the sources, the builder or the output changed since the last build (BuildStamp), into
// an emptied output; --protos also compiles the .proto files of DIR into the descriptor set the scripts load
// (DescriptorSet), and counts them among the sources.
string? platform = null;
var client = false;
var ifChanged = false;
string? protos = null;
var positional = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--platform" && i + 1 < args.Length) platform = args[++i];
    else if (args[i] == "--client") client = true;
    else if (args[i] == "--if-changed") ifChanged = true;
    else if (args[i] == "--protos" && i + 1 < args.Length) protos = args[++i];
    else positional.Add(args[i]);
}
if (positional.Count != 2)
{
    Console.Error.WriteLine("usage: Kobalen.ContentBuilder <source-dir> <output-dir> [--platform Linux] [--client] [--if-changed] [--protos DIR]");
    return 2;
}
try
{
    if (ifChanged)
    {
        if (BuildStamp.IsCurrent(positional[0], positional[1], protos))
        {
            Console.WriteLine("content in " + positional[1] + " is up to date");
            return 0;
        }
        if (Directory.Exists(positional[1])) Directory.Delete(positional[1], recursive: true);
    }
    var options = client
        ? ClientBundleRules.Options(positional[0], positional[1], platform ?? Kobalen.Engine.Application.platformName)
        : new ContentBuildOptions
        {
            SourceFolder = positional[0],
            OutputFolder = positional[1],
            Platform = platform ?? Kobalen.Engine.Application.platformName,
        };
    var result = ContentBuilder.Build(options);
    foreach (var bundle in result.Bundles) Console.WriteLine($"{bundle.Name}  {bundle.Size}  {bundle.Md5}");
    Console.WriteLine($"{result.Bundles.Count} bundles and the manifest written to {result.PlatformFolder}");
    if (protos != null) DescriptorSet.Write(protos, Path.Combine(positional[1], DescriptorSet.OutputName));
    if (ifChanged) BuildStamp.Write(positional[0], positional[1], protos);
    return 0;
}
catch (Exception e) when (e is ContentBuildException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("content build failed: " + e.Message);
    return 1;
}
