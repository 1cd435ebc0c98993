namespace Kobalen.Engine;

/// <summary>A failed call into the platform's Java side: an unknown class, field or method, or one that raised.</summary>
public sealed class AndroidJavaException(string message) : Exception(message);

/// <summary>
/// A handle to an object of the platform's Java side. On the desktop that side is <see cref="JavaSide"/>, a small
/// model of the classes the client uses, defined by the client's platform layer; every access is recorded there.
/// Handles are released with <see cref="Dispose"/>.
/// </summary>
public class AndroidJavaObject : IDisposable
{
    internal AndroidJavaObject(JavaSide.ObjectModel model) => Model = model;

    internal JavaSide.ObjectModel Model { get; }

    public string ClassName => Model.ClassName;

    /// <summary>Whether <see cref="Dispose"/> released the handle.</summary>
    public bool IsReleased { get; private set; }

    public T Get<T>(string field) => Convert<T>(JavaSide.Record(this, "get " + field, Model.Field(field)));

    public T GetStatic<T>(string field) => Convert<T>(JavaSide.Record(this, "getStatic " + field, JavaSide.Class(Model.ClassName).Field(field)));

    public T Call<T>(string method, params object?[] args) => Convert<T>(JavaSide.Record(this, "call " + method, Model.Invoke(method, args)));

    public void Call(string method, params object?[] args) => JavaSide.Record(this, "call " + method, Model.Invoke(method, args));

    public T CallStatic<T>(string method, params object?[] args) =>
        Convert<T>(JavaSide.Record(this, "callStatic " + method, JavaSide.Class(Model.ClassName).Invoke(method, args)));

    public void Dispose()
    {
        if (IsReleased) return;
        IsReleased = true;
        JavaSide.Released(this);
        GC.SuppressFinalize(this);
    }

    private T Convert<T>(object? value)
    {
        if (IsReleased) throw new AndroidJavaException(ClassName + ": the handle was released");
        return value switch
        {
            T typed => typed,
            JavaSide.ObjectModel model when typeof(T) == typeof(AndroidJavaObject) => (T)(object)JavaSide.Handle(model),
            null when default(T) is null => default!,
            _ => throw new AndroidJavaException($"{ClassName}: a {value?.GetType().Name ?? "null"} is not a {typeof(T).Name}"),
        };
    }
}

/// <summary>A handle to a Java class, for its static fields and methods.</summary>
public sealed class AndroidJavaClass : AndroidJavaObject
{
    public AndroidJavaClass(string className) : base(JavaSide.Class(className))
    {
    }
}

/// <summary>
/// The platform's Java side as the desktop models it: classes by name with static fields and methods, objects with
/// fields and methods. The client's platform layer defines what the game calls; every access and every release is
/// recorded in <see cref="Calls"/>.
/// </summary>
public static class JavaSide
{
    private static readonly Dictionary<string, ObjectModel> s_classes = new(StringComparer.Ordinal);
    private static readonly List<string> s_calls = new();
    private static int s_live;

    /// <summary>What was asked of the Java side, oldest first ("Class: call name", "Class: released").</summary>
    public static IReadOnlyList<string> Calls => s_calls;

    /// <summary>Handles made and not yet released.</summary>
    public static int LiveHandles => s_live;

    /// <summary>A class (its static side); defining it again replaces it.</summary>
    public static ObjectModel DefineClass(string className) => s_classes[className] = new ObjectModel(className);

    /// <summary>An object of a class (not registered by name; reached through fields and methods).</summary>
    public static ObjectModel NewObject(string className) => new(className);

    public static void Reset()
    {
        s_classes.Clear();
        s_calls.Clear();
        s_live = 0;
    }

    internal static ObjectModel Class(string className)
    {
        // Class names come with dots or slashes; both name the same class.
        if (s_classes.TryGetValue(className, out var model) || s_classes.TryGetValue(className.Replace('/', '.'), out model)) return model;
        throw new AndroidJavaException("java.lang.ClassNotFoundException: " + className);
    }

    internal static AndroidJavaObject Handle(ObjectModel model)
    {
        s_live++;
        return new AndroidJavaObject(model);
    }

    internal static object? Record(AndroidJavaObject handle, string what, object? result)
    {
        s_calls.Add(handle.ClassName + ": " + what);
        return result;
    }

    internal static void Released(AndroidJavaObject handle)
    {
        if (handle is not AndroidJavaClass) s_live--;
        s_calls.Add(handle.ClassName + ": released");
    }

    /// <summary>A class's static side or an object: fields and methods by name.</summary>
    public sealed class ObjectModel(string className)
    {
        private readonly Dictionary<string, object?> _fields = new(StringComparer.Ordinal);
        private readonly Dictionary<string, Func<object?[], object?>> _methods = new(StringComparer.Ordinal);

        public string ClassName { get; } = className;

        public ObjectModel SetField(string name, object? value)
        {
            _fields[name] = value;
            return this;
        }

        public ObjectModel SetMethod(string name, Func<object?[], object?> method)
        {
            _methods[name] = method;
            return this;
        }

        /// <summary>A field whose value is read when it is asked for.</summary>
        public ObjectModel SetField(string name, Func<object?> read)
        {
            _fields[name] = read;
            return this;
        }

        internal object? Field(string name) =>
            _fields.TryGetValue(name, out var value)
                ? value is Func<object?> read ? read() : value
                : throw new AndroidJavaException($"java.lang.NoSuchFieldError: {ClassName}.{name}");

        internal object? Invoke(string name, object?[] args) =>
            _methods.TryGetValue(name, out var method) ? method(args) : throw new AndroidJavaException($"java.lang.NoSuchMethodError: {ClassName}.{name}");
    }
}

/// <summary>The platform's runtime permissions, answered by the backend the platform layer installs.</summary>
public static class Permission
{
    private static IPermissionBackend? s_backend;
    private static bool s_warned;

    /// <summary>Answers and requests permissions; until one is installed every permission counts as granted.</summary>
    public static IPermissionBackend? Backend
    {
        get => s_backend;
        set => s_backend = value;
    }

    public static bool HasUserAuthorizedPermission(string permission)
    {
        if (s_backend is { } backend) return backend.HasUserAuthorizedPermission(permission);
        WarnOnce();
        return true;
    }

    public static void RequestUserPermission(string permission)
    {
        if (s_backend is { } backend) backend.RequestUserPermission(permission);
        else WarnOnce();
    }

    /// <summary>A new world says it again, once, when no backend answers.</summary>
    internal static void Reset() => s_warned = false;

    private static void WarnOnce()
    {
        if (s_warned) return;
        s_warned = true;
        Debug.LogWarning("Permission: no permission backend was installed; every permission counts as granted.");
    }
}

/// <summary>What a platform answers about runtime permissions.</summary>
public interface IPermissionBackend
{
    bool HasUserAuthorizedPermission(string permission);

    void RequestUserPermission(string permission);
}
