namespace Kobalen.Lua.Tests.Protobuf;

/// <summary>The third-party fixtures of the shared folder beside the repository, which a clone on its own lacks.</summary>
public static class SharedFixtures
{
    /// <summary>The common protobuf wrapper script, below the shared folder.</summary>
    public const string PbcWrapper = "third-party/pbc/protobuf.lua";

    /// <summary>The public pb library's own test suite, below the shared folder.</summary>
    public const string PbLibrarySuite = "third-party/lua-protobuf/test.lua";

    /// <summary>The full path of a fixture below the shared folder.</summary>
    public static string PathOf(string relative) => Path.Combine(Protoc.Shared, relative);

    /// <summary>Why a test that needs the fixture is skipped, or null when the fixture is there.</summary>
    public static string? SkipReason(string relative) =>
        File.Exists(PathOf(relative)) ? null : "needs the shared fixture " + PathOf(relative) + ", which is missing";
}

/// <summary>A fact that is skipped, naming the file, when the shared fixture it reads is missing.</summary>
public sealed class SharedFixtureFactAttribute : FactAttribute
{
    public SharedFixtureFactAttribute(string fixture)
    {
        if (SharedFixtures.SkipReason(fixture) is { } reason) Skip = reason;
    }
}

/// <summary>A theory that is skipped, naming the file, when the shared fixture it reads is missing.</summary>
public sealed class SharedFixtureTheoryAttribute : TheoryAttribute
{
    public SharedFixtureTheoryAttribute(string fixture)
    {
        if (SharedFixtures.SkipReason(fixture) is { } reason) Skip = reason;
    }
}
