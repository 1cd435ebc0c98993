using System.Globalization;

namespace Kobalen.Servers;

/// <summary>Options of the standalone server command.</summary>
public sealed record ServerOptions
{
    public int LoginPort { get; init; } = 7000;
    public int GamePort { get; init; } = 7001;

    /// <summary>Port of the HTTP file server; null: no file server.</summary>
    public int? FilesPort { get; init; }

    /// <summary>The folder the file server serves: by default the sample content built beside the command.</summary>
    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "SampleContent");

    public bool ShowHelp { get; init; }

    /// <summary>
    /// Every option: name, value name (null for a switch), help text and how it sets the options.
    /// A new server adds its rows here.
    /// </summary>
    private static readonly (string Name, string? Value, string Help, Func<ServerOptions, string, ServerOptions> Apply)[] s_table =
    [
        ("--login-port", "PORT", "port of the login server (0 picks a free one)", (o, v) => o with { LoginPort = ParsePort(v) }),
        ("--game-port", "PORT", "port of the game server (0 picks a free one)", (o, v) => o with { GamePort = ParsePort(v) }),
        ("--files-port", "PORT", "start the HTTP file server on this port (0 picks a free one)", (o, v) => o with { FilesPort = ParsePort(v) }),
        ("--content", "DIR", "folder the file server serves (default: the built sample content)", (o, v) => o with { ContentRoot = Path.GetFullPath(v) }),
        ("--help", null, "show this text", (o, _) => o with { ShowHelp = true }),
    ];

    /// <exception cref="ArgumentException">An unknown option, a missing value or a bad port.</exception>
    public static ServerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ServerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string? value = null;
            var eq = name.IndexOf('=');
            if (eq > 0)
            {
                value = name[(eq + 1)..];
                name = name[..eq];
            }
            var row = Array.Find(s_table, r => r.Name == name);
            if (row.Name is null) throw new ArgumentException($"unknown option {name}");
            if (row.Value is not null && value is null)
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{name} needs a {row.Value}");
                value = args[++i];
            }
            options = row.Apply(options, value ?? string.Empty);
        }
        return options;
    }

    public static string Usage() =>
        "usage: Kobalen.Servers [options]\n" + string.Join("\n",
            s_table.Select(r => $"  {(r.Value is null ? r.Name : r.Name + " " + r.Value),-20} {r.Help}"));

    private static int ParsePort(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535
            ? port
            : throw new ArgumentException($"\"{text}\" is not a port number");
}
