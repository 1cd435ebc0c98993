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

    /// <summary>
    /// A folder of that name in the output folder for one test's files, emptied of what an earlier run left there,
    /// so that a run which fails to write a capture is never judged on an old one.
    /// </summary>
    public static string FreshFolder(string name)
    {
        var folder = Path.Combine(Root, name);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        return folder;
    }
}
