namespace Kobalen.Client.Sdk;

/// <summary>
/// The phone's Java side as the client reaches it: classes by fully qualified name, their static object fields,
/// and instance methods called by name with typed arguments (Java int, long, boolean and String map to
/// <see cref="int"/>, <see cref="long"/>, <see cref="bool"/> and <see cref="string"/>). Answers come back later
/// as messages by name to scene objects (<see cref="JavaMessages"/>), never inside a call.
/// </summary>
public interface IJavaSide
{
    /// <summary>The class of that name, or null when the Java side has none.</summary>
    JavaClass? FindClass(string className);
}

/// <summary>A Java class handle.</summary>
public abstract class JavaClass(string name)
{
    public string Name { get; } = name;

    /// <summary>The object held by the static field of that name, or null when it holds none.</summary>
    public abstract JavaObject? GetStatic(string fieldName);
}

/// <summary>A Java object handle.</summary>
public abstract class JavaObject
{
    /// <summary>Calls a void instance method.</summary>
    public abstract void Call(string method, params object[] args);

    /// <summary>Calls an instance method that returns a String.</summary>
    public abstract string CallString(string method, params object[] args);
}

/// <summary>The Java side the client talks to; the composition installs the desktop stand-in, tests their own.</summary>
public static class JavaSide
{
    public static IJavaSide Current { get; set; } = new DesktopJavaSide(DesktopSdkSettings.Defaults);
}
