using Kobalen.Client.Actors;

namespace Kobalen.Client.Tests.Bindings.Fixtures;

/// <summary>A small class with every member shape the generated wrappers handle.</summary>
public class Gauge
{
    public Gauge() { }

    public Gauge(int start) => Value = start;

    public Gauge(string label) => Label = label;

    public int Value;
    public string Label = "";
    public static int Created;
    public Action<int>? OnChanged;
    public int Calls;

    public int Doubled => Value * 2;

    public int Hidden { set => Value = -value; }

    public int Add(int amount) { Calls++; return Value += amount; }

    public int Add(int a, int b) { Calls++; return Value += a + b; }

    public string Add(string text) { Calls++; return Label += text; }

    public bool TryGet(string key, out int value, ref string note)
    {
        value = key.Length;
        note += "!";
        return key.Length > 0;
    }

    public void Fire(int amount) => OnChanged?.Invoke(amount);

    public AnimType Pose(AnimType type) => type;

    public static int Twice(int n) => n * 2;

    public void Fail() => throw new InvalidOperationException("gauge is broken");

    public override string ToString() => $"Gauge({Value})";
}
