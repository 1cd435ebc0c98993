using Kobalen.Engine.Window.Tests;

// dotnet run --project tests/Kobalen.SceneViewer [-- NAME]: the list of scenes, or the named one in a window.
return WindowScenes.Run(args, Console.Out, onScreen: !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")));
