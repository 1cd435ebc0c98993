namespace Kobalen.Client.App;

/// <summary>An actor record: an id and a name, with its script object.</summary>
public sealed class Actor
{
    public readonly LuaActor luaActor;

    public Actor() => luaActor = new LuaActor(this);

    public int Id { get; init; }

    public string Name { get; init; } = string.Empty;
}
