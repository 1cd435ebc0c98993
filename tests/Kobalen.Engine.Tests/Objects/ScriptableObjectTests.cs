/*
 * Checks that CreateInstance builds data objects by generic argument or runtime type, names them
 * after their type, and answers unsuitable types with null and a logged error instead of an
 * exception.
 */
namespace Kobalen.Engine.Tests.Objects;

public sealed class ScriptableObjectTests : EngineTest
{
    public sealed class Settings : ScriptableObject
    {
        public int Level = 3;
    }

    /// <summary>
    /// Derives from the right base but is abstract, so it fails for a different reason than string
    /// does.
    /// </summary>
    private abstract class Unmakeable : ScriptableObject;

    [Fact]
    public void An_instance_is_made_by_type_and_named_after_it()
    {
        var byGeneric = ScriptableObject.CreateInstance<Settings>();
        var byType = Assert.IsType<Settings>(ScriptableObject.CreateInstance(typeof(Settings)));
        // Level 3 shows that the field initializer ran.
        Assert.Equal(("Settings", 3), (byGeneric.name, byGeneric.Level));
        Assert.Equal("Settings", byType.name);
        Assert.NotEqual(byGeneric.GetInstanceID(), byType.GetInstanceID());
    }

    [Theory]
    [InlineData(typeof(string))]
    [InlineData(typeof(Unmakeable))]
    public void A_type_that_is_not_a_makeable_data_object_gives_null_and_an_error(Type type)
    {
        ExpectError("is not a data object type with a public constructor");
        Assert.Null(ScriptableObject.CreateInstance(type));
        Assert.Contains(Errors, e => e.Contains("ScriptableObject.CreateInstance") && e.Contains(type.Name));
    }
}
