using System.Globalization;
using Kobalen.Client.Common;
using Kobalen.Desktop;
using Kobalen.Engine;

// Options: --frames N runs N frames and quits (without it the client runs until it is closed).
int? frames = null;
for (int i = 0; i < args.Length; i++)
    if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);

Console.WriteLine("Kobalen");
ConfigStartup.LoadConfiguration();

// No window backend is built yet: the client runs on the headless backend and, unless --frames is given, quits
// once the start-up chain has opened its first panel.
var loop = new EngineLoop(new HeadlessBackend());
DesktopLaunch.QuitWhenShown = frames is null;
var launcher = new GameObject("DesktopLaunch");
EngineObject.DontDestroyOnLoad(launcher);
launcher.AddComponent<DesktopLaunch>();
if (frames is { } count) loop.RunFrames(count);
else loop.Run();
Application.Quit();
loop.RunFrames(1);
