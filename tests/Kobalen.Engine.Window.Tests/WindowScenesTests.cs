/*
 * Checks the scene viewer by comparing its table with the fixtures that reflection finds in the
 * test assembly, then by driving Run through listing, opening and refusing. Run is given a
 * StringWriter and onScreen false in these tests, so its text and exit code can be asserted
 * without keeping a window open.
 */
using Kobalen.Testing;

namespace Kobalen.Engine.Window.Tests;

/// <summary>The scene viewer's list names every scene fixture of the window tests, and opens a scene by its name.</summary>
public sealed class WindowScenesTests
{
    [Fact]
    public void The_list_names_each_scene_fixture_of_the_window_tests_once()
    {
        // Distinct counts a fixture type once even when several test classes use it. Adding a
        // fixture without an entry in All makes the two counts differ.
        var fixtures = typeof(WindowScenes).Assembly.GetTypes()
            .SelectMany(t => t.GetInterfaces())
            .Where(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IClassFixture<>))
            .Select(i => i.GetGenericArguments()[0])
            .Distinct()
            .Count();
        var output = new StringWriter();

        Assert.Equal(0, WindowScenes.Run([], output, onScreen: false));

        Assert.Equal(fixtures, WindowScenes.All.Count);
        Assert.Equal(WindowScenes.All.Count, WindowScenes.All.Select(s => s.Name).Distinct().Count());
        Assert.All(WindowScenes.All, s => Assert.Contains(s.Name, output.ToString()));
    }

    [Fact]
    public void A_scene_opened_by_name_without_a_display_is_drawn_once_and_its_capture_kept()
    {
        var capture = TestOutputFolder.PathFor("WindowScene.png");
        // A capture left by an earlier run would satisfy the File.Exists check below even if
        // nothing were drawn.
        File.Delete(capture);
        var output = new StringWriter();

        Assert.Equal(0, WindowScenes.Run(["window"], output, onScreen: false));

        Assert.True(File.Exists(capture), output.ToString());
        Assert.Contains("drawn on a virtual display", output.ToString());
    }

    [Fact]
    public void An_unknown_name_is_refused_with_the_names_there_are()
    {
        var output = new StringWriter();
        Assert.Equal(2, WindowScenes.Run(["sky"], output, onScreen: false));
        Assert.Contains("render-target", output.ToString());
    }
}
