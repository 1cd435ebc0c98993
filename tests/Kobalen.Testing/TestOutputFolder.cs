namespace Kobalen.Testing;

/// <summary>
/// The folder where tests leave what a person may want to look at after the run (window captures, difference
/// pictures): beside the test assembly, or where KOBALEN_TEST_OUTPUT says. Nothing there is deleted by the tests.
/// </summary>
public static class TestOutputFolder
{
    public static string Root =>
        Environment.GetEnvironmentVariable("KOBALEN_TEST_OUTPUT") is { Length: > 0 } folder ? folder : Path.Combine(AppContext.BaseDirectory, "test-output");

    /// <summary>The path of a file of that name in the output folder, which is made when missing.</summary>
    public static string PathFor(string name)
    {
        Directory.CreateDirectory(Root);
        return Path.Combine(Root, name);
    }
}
