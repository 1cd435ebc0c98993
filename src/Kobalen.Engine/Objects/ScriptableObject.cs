namespace Kobalen.Engine;

/// <summary>
/// A data object that lives outside the scene: no game object, no transform, no callbacks. Configuration records
/// derive from it, so that scripts see them as the engine's data objects.
/// </summary>
public abstract class ScriptableObject : EngineObject
{
    /// <summary>A new instance of a data object type, named after the type.</summary>
    public static T CreateInstance<T>() where T : ScriptableObject, new() => new() { name = typeof(T).Name };

    /// <summary>A new instance of a data object type given at run time; null (with an error) for a type that is not one.</summary>
    public static ScriptableObject? CreateInstance(Type type)
    {
        if (!typeof(ScriptableObject).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
        {
            Debug.LogError("ScriptableObject.CreateInstance: " + type.FullName + " is not a data object type with a public constructor");
            return null;
        }
        var instance = (ScriptableObject)Activator.CreateInstance(type)!;
        instance.name = type.Name;
        return instance;
    }
}
