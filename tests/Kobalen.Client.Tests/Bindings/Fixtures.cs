/*
 * Provides native classes for the binding tests to call from Lua; LuaTestState registers their
 * wrappers. Gauge keeps a little state, so a test can see which member ran and with what
 * arguments, while the methods of Picker mostly return a text naming the overload that was chosen.
 */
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

    /// <summary>
    /// Has no setter, which gives the tests a read-only variable.
    /// </summary>
    public int Doubled => Value * 2;

    /// <summary>
    /// Has no getter, and stores the negated number in Value, so a write can be seen there: 4
    /// leaves -4.
    /// </summary>
    public int Hidden { set => Value = -value; }

    /// <summary>
    /// The three Add overloads count in Calls before they change anything, so a Calls of 0 proves
    /// that none of them was entered.
    /// </summary>
    public int Add(int amount) { Calls++; return Value += amount; }

    public int Add(int a, int b) { Calls++; return Value += a + b; }

    public string Add(string text) { Calls++; return Label += text; }

    /// <summary>
    /// The three outputs can be told apart: for key "abc" and note "n" the result is true, value is
    /// 3 and note becomes "n!". An empty key gives false and 0.
    /// </summary>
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

/// <summary>Overloads of one argument count that differ only in the kind of value they take.</summary>
public static class Picker
{
    public static string Pick(int a, int b) => "int";

    public static string Pick(float a, float b) => "float";

    public static string Shape(System.Numerics.Vector2 v) => "Vector2";

    public static string Shape(System.Numerics.Vector3 v) => "Vector3";

    public static string Shape(Kobalen.Engine.Color c) => "Color";

    public static string Shape(Kobalen.Engine.Rect r) => "Rect";

    public static string Take(string text) => "text " + text;

    public static string Take(byte[] bytes) => "bytes " + string.Join(",", bytes);

    /// <summary>
    /// The two Read overloads differ only in the type of the out parameter, so a Lua caller selects
    /// one by the kind of value it puts in that place.
    /// </summary>
    public static bool Read(string name, out string text)
    {
        text = "text of " + name;
        return true;
    }

    public static bool Read(string name, out byte[] bytes)
    {
        bytes = [1, 2];
        return true;
    }
}
