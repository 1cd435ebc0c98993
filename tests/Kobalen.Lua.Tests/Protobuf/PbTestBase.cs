using Kobalen.Lua.Native;

namespace Kobalen.Lua.Tests.Protobuf;

/// <summary>A state with the client's modules, <c>pb</c> as a global and the test types loaded.</summary>
public abstract class PbTestBase : IDisposable
{
    protected readonly LuaState State = new();

    protected PbTestBase(bool load = true)
    {
        LuaModules.OpenClientModules(State);
        State["all_set"] = Protoc.All;
        State.DoString("pb = require 'pb'");
        if (load) State.DoString("assert(pb.load(all_set))");
    }

    public void Dispose() => State.Dispose();

    protected object?[] Run(string chunk) => State.DoString(chunk);

    protected object? Value(string chunk) => State.DoString(chunk)[0];

    protected string Error(string chunk) => Assert.ThrowsAny<LuaException>(() => State.DoString(chunk)).Message;
}
