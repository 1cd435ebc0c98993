namespace Kobalen.Desktop;

/// <summary>
/// The desktop entry's command line: <c>--frames N</c> quits after N frames, <c>--screenshot PATH</c> saves the
/// last of those frames as a PNG (so it needs <c>--frames</c>), <c>--headless</c> runs without a window,
/// each <c>--click X,Y@F</c> clicks the left mouse button at window pixel (X, Y) from the top-left in frame F,
/// each <c>--drag X1,Y1,X2,Y2@F1-F2</c> holds it from frame F1 to F2 while moving from (X1, Y1) to (X2, Y2),
/// <c>--input FILE</c> plays a file of input steps (<see cref="ScriptedInput"/>), and <c>--patch-rate BYTES</c> has the
/// in-process file server send each file at most that many bytes a second (to watch the download).
/// <c>--screen-size WxH</c> emulates a device screen of that native size (drawn scaled into a window of its aspect),
/// <c>--memory MB</c> replaces the machine's memory size the memory class is read from, and
/// <c>--graphic-level G</c> (0 to 3) replaces the saved graphic level. <c>--fast</c> lets a headless run go as fast as
/// it can (it otherwise keeps a window's frame rate). <c>--file-server URL</c> takes the client's content, remote
/// configuration and server lists from a file server that runs on its own, and starts no server of its own;
/// <c>--listed-servers</c> starts the in-process file server only and leaves the login and game servers to those its
/// server lists name (the standalone servers' default ports).
/// </summary>
public sealed record DesktopOptions
{
    public const string Usage = "usage: Kobalen.Desktop [--frames N] [--screenshot PATH] [--headless] [--click X,Y@FRAME]... [--drag X1,Y1,X2,Y2@FROM-TO]... [--input FILE] [--patch-rate BYTES] "
        + "[--screen-size WxH] [--memory MB] [--graphic-level 0-3] [--fast] [--file-server URL] [--listed-servers]";

    /// <summary>An emulated device screen's native size, or null for the window's own.</summary>
    public (int Width, int Height)? ScreenSize { get; init; }

    /// <summary>Megabytes of memory to report instead of the machine's, or null.</summary>
    public int? MemoryMegabytes { get; init; }

    /// <summary>The graphic level to apply at the start instead of the saved one, or null.</summary>
    public int? GraphicLevel { get; init; }

    /// <summary>Frames to run before quitting; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public bool Headless { get; init; }

    /// <summary>Scripted clicks, in the order given.</summary>
    public IReadOnlyList<DesktopClick> Clicks { get; init; } = Array.Empty<DesktopClick>();

    /// <summary>Scripted drags, in the order given.</summary>
    public IReadOnlyList<DesktopDrag> Drags { get; init; } = Array.Empty<DesktopDrag>();

    /// <summary>Every scripted press: the clicks as drags that do not move, then the drags.</summary>
    public IEnumerable<DesktopDrag> Presses => Clicks.Select(DesktopDrag.Of).Concat(Drags);

    /// <summary>A file of input steps to play; null plays none.</summary>
    public string? InputPath { get; init; }

    /// <summary>Bytes a second the file server sends each file at; 0 at full speed.</summary>
    public int PatchRate { get; init; }

    /// <summary>A headless run goes as fast as it can instead of at a window's frame rate.</summary>
    public bool Fast { get; init; }

    /// <summary>The address of a file server that runs on its own (ending in "/"), or null for the in-process one.</summary>
    public string? FileServerUrl { get; init; }

    /// <summary>The login and game servers are those the server lists name, running on their own: none starts in-process.</summary>
    public bool ListedServers { get; init; }

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with the reason and <see cref="Usage"/>.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--frames":
                    if (!int.TryParse(Value(args, ref i), out int frames) || frames < 1)
                        throw Fail("--frames needs a whole number of at least 1");
                    options = options with { Frames = frames };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotPath = Value(args, ref i) };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--click":
                    options = options with { Clicks = [.. options.Clicks, DesktopClick.Parse(Value(args, ref i)) ?? throw Fail("--click needs X,Y@FRAME (whole numbers, frame at least 1)")] };
                    break;
                case "--drag":
                    options = options with { Drags = [.. options.Drags, DesktopDrag.Parse(Value(args, ref i)) ?? throw Fail("--drag needs X1,Y1,X2,Y2@FROM-TO (whole numbers, 1 <= FROM <= TO)")] };
                    break;
                case "--input":
                    options = options with { InputPath = Value(args, ref i) };
                    break;
                case "--patch-rate":
                    if (!int.TryParse(Value(args, ref i), out int rate) || rate < 1)
                        throw Fail("--patch-rate needs a whole number of bytes a second, at least 1");
                    options = options with { PatchRate = rate };
                    break;
                case "--screen-size":
                    var size = Value(args, ref i).Split('x');
                    if (size.Length != 2 || !int.TryParse(size[0], out int sw) || !int.TryParse(size[1], out int sh) || sw < 16 || sh < 16 || sw > 16384 || sh > 16384)
                        throw Fail("--screen-size needs WIDTHxHEIGHT (16 to 16384 pixels each)");
                    options = options with { ScreenSize = (sw, sh) };
                    break;
                case "--memory":
                    if (!int.TryParse(Value(args, ref i), out int memory) || memory < 1) throw Fail("--memory needs megabytes, at least 1");
                    options = options with { MemoryMegabytes = memory };
                    break;
                case "--graphic-level":
                    if (!int.TryParse(Value(args, ref i), out int level) || level is < 0 or > 3) throw Fail("--graphic-level needs 0, 1, 2 or 3");
                    options = options with { GraphicLevel = level };
                    break;
                case "--fast":
                    options = options with { Fast = true };
                    break;
                case "--file-server":
                    var url = Value(args, ref i);
                    if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https"))
                        throw Fail("--file-server needs an absolute http or https address");
                    options = options with { FileServerUrl = url.EndsWith('/') ? url : url + "/" };
                    break;
                case "--listed-servers":
                    options = options with { ListedServers = true };
                    break;
                default:
                    throw Fail("unknown option " + args[i]);
            }
        }
        if (options.ScreenshotPath is not null && options.Frames is null) throw Fail("--screenshot needs --frames N");
        return options;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count) throw Fail(args[i] + " needs a value");
        return args[++i];
    }

    private static ArgumentException Fail(string reason) => new(reason + Environment.NewLine + Usage);
}

/// <summary>A scripted click: window pixel (X, Y) counted from the top-left, pressed in a frame and released in the next.</summary>
public readonly record struct DesktopClick(int X, int Y, int Frame)
{
    public static DesktopClick? Parse(string text)
    {
        var at = text.Split('@');
        var xy = at[0].Split(',');
        if (at.Length != 2 || xy.Length != 2) return null;
        if (!int.TryParse(xy[0], out int x) || !int.TryParse(xy[1], out int y) || !int.TryParse(at[1], out int frame)) return null;
        return x < 0 || y < 0 || frame < 1 ? null : new DesktopClick(x, y, frame);
    }
}

/// <summary>
/// A scripted drag: the left button is held from frame <see cref="From"/> to <see cref="To"/> while the pointer moves
/// evenly from (X1, Y1) to (X2, Y2), window pixels from the top-left, and released at the end in the next frame.
/// </summary>
public readonly record struct DesktopDrag(int X1, int Y1, int X2, int Y2, int From, int To)
{
    public static DesktopDrag Of(DesktopClick click) => new(click.X, click.Y, click.X, click.Y, click.Frame, click.Frame);

    public static DesktopDrag? Parse(string text)
    {
        var at = text.Split('@');
        if (at.Length != 2) return null;
        var p = at[0].Split(',');
        var f = at[1].Split('-');
        if (p.Length != 4 || f.Length != 2) return null;
        var n = new int[6];
        string[] parts = [.. p, .. f];
        for (int i = 0; i < 6; i++)
            if (!int.TryParse(parts[i], out n[i]) || n[i] < 0) return null;
        return n[4] < 1 || n[5] < n[4] ? null : new DesktopDrag(n[0], n[1], n[2], n[3], n[4], n[5]);
    }
}
