using Kobalen.Client.Bindings;
using Kobalen.Engine;
using Kobalen.Lua;

namespace Kobalen.Client.Tests.Bindings;

/// <summary>A Lua state bound with the client's tree and the fixtures' registrations.</summary>
internal sealed class LuaTestState : IDisposable
{
    public LuaTestState()
    {
        Debug.WriteToConsole = false;
        State = new LuaState();
        LuaBinder.Bind(State);
        Kobalen.Client.Bindings.LuaDelegateFactories.Init();
        State.BeginModule(null);
        Fixtures_Register();
        State.EndModule();
        Tests.Bindings.LuaDelegateFactories.Init();
    }

    public LuaState State { get; }

    private void Fixtures_Register()
    {
        GaugeWrap.Register(State);
        PickerWrap.Register(State);
    }

    public object?[] Run(string chunk) => State.DoString(chunk);

    public object? Value(string expression) => Run("return " + expression)[0];

    /// <summary>The message of the Lua error the chunk raises.</summary>
    public string Error(string chunk) => Assert.ThrowsAny<Exception>(() => Run(chunk)).Message;

    public void Dispose() => State.Dispose();
}
