/*
 * Supplies the classes that the binding tests work on, and the hand-written glue that exposes them
 * to Lua. HeroWrap.Register describes Hero, Unit, GameObject and AnimType to a state, and after
 * that a script call lands in one of the private entry points. An entry point checks the arguments
 * on the Lua stack, calls the C# member, pushes the results and returns their number. Exceptions
 * go to LuaStack.Error, or to VariableError for instance properties, and do not cross into native
 * code.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kobalen.Lua.Tests.Fixtures;

/// <summary>
/// DIE skips to 5, so 3 and 4 are values without a name.
/// </summary>
public enum AnimType { IDLE = 0, RUN = 1, BORN = 2, DIE = 5 }

public class Unit
{
    public int Hp { get; set; } = 100;

    public string Describe() => "unit " + Hp;
}

public class Hero : Unit
{
    /// <summary>
    /// Static and not reset here, so it counts heroes across all states and tests in the process.
    /// Compare differences, not totals.
    /// </summary>
    public static int Created;
    /// <summary>
    /// Add raises this once per call, so a call rejected during argument checks leaves it
    /// unchanged.
    /// </summary>
    public int Calls;

    public Hero() => Created++;

    /// <summary>
    /// Chains to the parameterless constructor so that a named hero is counted in Created too.
    /// </summary>
    public Hero(string name) : this() => Name = name;

    public string? Name { get; set; }

    public AnimType Anim { get; set; }

    public Vector3 Position { get; set; }

    public int Add(int a, int b)
    {
        Calls++;
        return a + b;
    }

    /// <summary>
    /// Each Move overload starts its result with a different word, which shows the overload that
    /// the dispatcher chose.
    /// </summary>
    public string Move(Vector3 to) => "vector " + to;

    public string Move(float x, float y) => $"xy {x} {y}";

    public string Move(string place) => "place " + place;

    /// <summary>
    /// Covers a plain, an out and a ref parameter together. With id 4 and tag "a" it returns true,
    /// found 40 and tag "a!"; with id 0 it returns false, yet found and tag are still set.
    /// </summary>
    public bool TryFind(int id, out int found, ref string tag)
    {
        found = id * 10;
        tag += "!";
        return id > 0;
    }

    public Vector3 Scale(Vector3 v) => v * 2;

    public void Fail() => throw new InvalidOperationException("hero failed");

    public override string ToString() => "Hero(" + Name + ")";
}

/// <summary>Registration of the fixture classes, written in the shape the binder's generator emits.</summary>
public static unsafe class HeroWrap
{
    /// <summary>
    /// Calls nest: members belong to the class or enum opened last, and each End closes the
    /// innermost open scope.
    /// </summary>
    public static void Register(LuaState state)
    {
        state.BeginModule(null);
        state.BeginModule("Game");
        // Hero before its base: Unit's members must still resolve.
        state.BeginClass(typeof(Hero), typeof(Unit));
        state.RegFunction("New", &New);
        state.RegFunction("Add", &Add);
        state.RegFunction("Move", &Move);
        state.RegFunction("TryFind", &TryFind);
        state.RegFunction("Scale", &Scale);
        state.RegFunction("Fail", &Fail);
        // Lua consults __eq only when two different userdata or tables are compared, so this
        // decides whether two handles count as the same object.
        state.RegFunction("__eq", LuaObjects.EqualsFunction);
        state.RegVar("Name", &GetName, &SetName);
        state.RegVar("Anim", &GetAnim, &SetAnim);
        state.RegVar("Position", &GetPosition, &SetPosition);
        // A null setter makes the variable read-only for scripts.
        state.RegVar("Created", &GetCreated, null);
        state.EndClass();
        state.BeginClass(typeof(Unit), null);
        state.RegFunction("Describe", &Describe);
        state.RegVar("Hp", &GetHp, &SetHp);
        state.EndClass();
        state.BeginClass(typeof(Kobalen.Engine.GameObject), null);
        state.RegFunction("__eq", LuaObjects.EqualsFunction);
        state.RegVar("name", &GetObjectName, null);
        state.EndClass();
        state.BeginEnum(typeof(AnimType));
        // These names and numbers repeat AnimType by hand, so a change to the enum must be made
        // here as well.
        state.RegEnumValue("IDLE", 0);
        state.RegEnumValue("RUN", 1);
        state.RegEnumValue("BORN", 2);
        state.RegEnumValue("DIE", 5);
        state.EndEnum();
        state.EndModule();
        state.EndModule();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int New(IntPtr L)
    {
        try
        {
            // A constructor call has no self, so its arguments start at index 1, not 2.
            int n = LuaStack.ArgCount(L);
            if (n == 0) { LuaStack.PushObject(L, new Hero()); return 1; }
            // The type is tested before conversion so that a single argument of another type
            // reaches InvalidConstructor.
            if (n == 1 && LuaStack.IsString(L, 1)) { LuaStack.PushObject(L, new Hero(LuaStack.CheckString(L, 1)!)); return 1; }
            return LuaStack.InvalidConstructor(L, "Game.Hero");
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Add(IntPtr L)
    {
        try
        {
            // The count includes self: hero:Add(1, 2) puts hero at 1 and the numbers at 2 and 3.
            LuaStack.CheckArgs(L, 3);
            var self = LuaStack.CheckSelf<Hero>(L);
            int a = LuaStack.CheckInt32(L, 2), b = LuaStack.CheckInt32(L, 3);
            LuaStack.Push(L, self.Add(a, b));
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Move(IntPtr L)
    {
        try
        {
            // The count includes self, so 2 means one real argument. The two overloads of that
            // size are told apart by type tests; hero:Move(true) passes neither and ends in
            // InvalidArguments.
            int n = LuaStack.ArgCount(L);
            if (n == 2 && LuaStack.IsVector3(L, 2))
            {
                var self = LuaStack.CheckSelf<Hero>(L);
                LuaStack.Push(L, self.Move(LuaStack.CheckVector3(L, 2)));
                return 1;
            }
            if (n == 2 && LuaStack.IsString(L, 2))
            {
                var self = LuaStack.CheckSelf<Hero>(L);
                LuaStack.Push(L, self.Move(LuaStack.CheckString(L, 2)!));
                return 1;
            }
            // Only one overload takes two values, so no type test is made here. A wrong type fails
            // inside CheckSingle instead of in InvalidArguments.
            if (n == 3)
            {
                var self = LuaStack.CheckSelf<Hero>(L);
                LuaStack.Push(L, self.Move(LuaStack.CheckSingle(L, 2), LuaStack.CheckSingle(L, 3)));
                return 1;
            }
            return LuaStack.InvalidArguments(L, "Game.Hero.Move");
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int TryFind(IntPtr L)
    {
        try
        {
            // The out parameter still takes up slot 3, though its value is not read, which is why
            // tag sits at 4.
            LuaStack.CheckArgs(L, 4);
            var self = LuaStack.CheckSelf<Hero>(L);
            int id = LuaStack.CheckInt32(L, 2);
            string tag = LuaStack.CheckString(L, 4)!;
            bool ok = self.TryFind(id, out int found, ref tag);
            // Results are pushed in the order the script receives them: return value, then out,
            // then ref. hero:TryFind(4, nil, "a") yields true, 40, "a!".
            LuaStack.Push(L, ok);
            LuaStack.Push(L, found);
            LuaStack.Push(L, tag);
            return 3;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Scale(IntPtr L)
    {
        try
        {
            LuaStack.CheckArgs(L, 2);
            var self = LuaStack.CheckSelf<Hero>(L);
            LuaStack.Push(L, self.Scale(LuaStack.CheckVector3(L, 2)));
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Fail(IntPtr L)
    {
        try
        {
            LuaStack.CheckArgs(L, 1);
            // Fail throws on each call, so control leaves through the catch and the script sees an
            // error; the return only satisfies the compiler.
            LuaStack.CheckSelf<Hero>(L).Fail();
            return 0;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Describe(IntPtr L)
    {
        try
        {
            LuaStack.CheckArgs(L, 1);
            // Checks for Unit, the declaring class, so a Hero that inherits Describe fits as self.
            LuaStack.Push(L, LuaStack.CheckSelf<Unit>(L).Describe());
            return 1;
        }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetName(IntPtr L)
    {
        // Read outside the try so that the catch can hand the object to VariableError. A null or
        // an object of another class fails inside the try, at the member access or at the cast.
        // The other instance accessors follow the same pattern.
        object? o = LuaStack.ToObject(L, 1);
        try { LuaStack.Push(L, ((Hero)o!).Name); return 1; }
        catch (Exception e) { return LuaStack.VariableError(L, e, o, "Name"); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SetName(IntPtr L)
    {
        object? o = LuaStack.ToObject(L, 1);
        // The new value is at index 2. It is checked before the property is assigned, so a bad
        // value keeps the old name, and 0 tells Lua there is no result.
        try { ((Hero)o!).Name = LuaStack.CheckString(L, 2); return 0; }
        catch (Exception e) { return LuaStack.VariableError(L, e, o, "Name"); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetAnim(IntPtr L)
    {
        object? o = LuaStack.ToObject(L, 1);
        try { LuaStack.PushEnum(L, ((Hero)o!).Anim); return 1; }
        catch (Exception e) { return LuaStack.VariableError(L, e, o, "Anim"); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SetAnim(IntPtr L)
    {
        object? o = LuaStack.ToObject(L, 1);
        try { ((Hero)o!).Anim = LuaStack.CheckEnum<AnimType>(L, 2); return 0; }
        catch (Exception e) { return LuaStack.VariableError(L, e, o, "Anim"); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetPosition(IntPtr L)
    {
        object? o = LuaStack.ToObject(L, 1);
        try { LuaStack.Push(L, ((Hero)o!).Position); return 1; }
        catch (Exception e) { return LuaStack.VariableError(L, e, o, "Position"); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SetPosition(IntPtr L)
    {
        object? o = LuaStack.ToObject(L, 1);
        try { ((Hero)o!).Position = LuaStack.CheckVector3(L, 2); return 0; }
        catch (Exception e) { return LuaStack.VariableError(L, e, o, "Position"); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetObjectName(IntPtr L)
    {
        object? o = LuaStack.ToObject(L, 1);
        try { LuaStack.Push(L, ((Kobalen.Engine.GameObject)o!).name); return 1; }
        catch (Exception e) { return LuaStack.VariableError(L, e, o, "name"); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetCreated(IntPtr L)
    {
        // A static variable has no object in slot 1, so errors go to Error and not to
        // VariableError.
        try { LuaStack.Push(L, Hero.Created); return 1; }
        catch (Exception e) { return LuaStack.Error(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetHp(IntPtr L)
    {
        object? o = LuaStack.ToObject(L, 1);
        // Cast to Unit because Hp is declared there; this accessor serves heroes as well.
        try { LuaStack.Push(L, ((Unit)o!).Hp); return 1; }
        catch (Exception e) { return LuaStack.VariableError(L, e, o, "Hp"); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SetHp(IntPtr L)
    {
        object? o = LuaStack.ToObject(L, 1);
        try { ((Unit)o!).Hp = LuaStack.CheckInt32(L, 2); return 0; }
        catch (Exception e) { return LuaStack.VariableError(L, e, o, "Hp"); }
    }
}
