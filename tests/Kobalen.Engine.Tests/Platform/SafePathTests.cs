/*
 * Runs each name through SafePath.Combine and SafePath.IsSafeRelative and expects the same verdict
 * from both, with a null path and a logged error for every refusal.
 */
namespace Kobalen.Engine.Tests.Platform;

public sealed class SafePathTests
{
    [Theory]
    [InlineData("Linux/ui/icons.stage3d", true)]
    [InlineData("a..b/c...d", true)]
    [InlineData("中文/文件.txt", true)]
    [InlineData("../secret", false)]
    [InlineData("a/../../secret", false)]
    [InlineData("a\\..\\..\\secret", false)]
    [InlineData("a/./b", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("\\server\\share", false)]
    [InlineData("C:/Windows", false)]
    [InlineData("a\0b", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Accepts_only_names_that_stay_below_the_root(string? name, bool accepted)
    {
        using var folder = new TempFolder();
        using var log = new Assets.LogRecorder();

        var combined = SafePath.Combine(folder.Path, name, "file name");

        Assert.Equal(accepted, SafePath.IsSafeRelative(name));
        Assert.Equal(accepted, combined != null);
        // The separator is part of the prefix because a sibling such as root2 also starts with the
        // text of root.
        if (accepted) Assert.StartsWith(folder.Path + Path.DirectorySeparatorChar, combined);
        else Assert.Contains(log.Errors, e => e.StartsWith("Refused file name outside its folder"));
    }
}
