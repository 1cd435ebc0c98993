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

/// <summary>A failed call into the Java side: a class, field or method it does not have, or a call that raised there.</summary>
public sealed class JavaException(string message) : Exception(message);

/// <summary>A Java class handle; released with <see cref="Dispose"/> once it is no longer needed.</summary>
public abstract class JavaClass(string name) : IDisposable
{
    public string Name { get; } = name;

    /// <summary>The object held by the static field of that name, or null when it holds none.</summary>
    public abstract JavaObject? GetStatic(string fieldName);

    /// <summary>The value of a static int field; a class without that field raises <see cref="JavaException"/>.</summary>
    public virtual int GetStaticInt(string fieldName) => throw new JavaException($"java.lang.NoSuchFieldError: {Name}.{fieldName}");

    public virtual void Dispose() => GC.SuppressFinalize(this);
}

/// <summary>A Java object handle; released with <see cref="Dispose"/> once it is no longer needed.</summary>
public abstract class JavaObject : IDisposable
{
    /// <summary>Calls a void instance method.</summary>
    public abstract void Call(string method, params object[] args);

    /// <summary>Calls an instance method that returns a String.</summary>
    public abstract string CallString(string method, params object[] args);

    /// <summary>Calls an instance method that returns an object; one the object does not have raises <see cref="JavaException"/>.</summary>
    public virtual JavaObject CallObject(string method, params object[] args) =>
        throw new JavaException($"java.lang.NoSuchMethodError: {GetType().Name}.{method}");

    /// <summary>The value of an int field; one the object does not have raises <see cref="JavaException"/>.</summary>
    public virtual int GetInt(string fieldName) => throw new JavaException($"java.lang.NoSuchFieldError: {GetType().Name}.{fieldName}");

    public virtual void Dispose() => GC.SuppressFinalize(this);
}

/// <summary>The Java side the client talks to; the composition installs the desktop stand-in, tests their own.</summary>
public static class JavaSide
{
    public static IJavaSide Current { get => App.ClientHost.Current.Get<IJavaSide>("JavaSide.Current"); set => App.ClientHost.Current.Replace("JavaSide.Current", value); }
}
