/*
 * Holds the table of smoke scripts and runs them, so that the binding of a class is exercised from
 * Lua at least once. Class paths come from the golden module tree and from the catalog's pending
 * entries; the theory looks each path up in SmokeScripts.Table and calls Smoke.Run. Run loads the
 * chunk, passes it the class table, collects the results and the lines logged meanwhile, and hands
 * them to the entry's check. The factory methods of SmokeScripts build the usual kinds of entry,
 * and those that read members compare the Lua value with the one found by reflection. A second
 * test makes sure that the table has no entry for an unknown class.
 */
using System.Reflection;
using Kobalen.Client.Tests.UI;
using Kobalen.Lua;

namespace Kobalen.Client.Tests.Bindings;

/// <summary>
/// One smoke script per registered class: each reaches a member of its class from Lua through the binder and checks
/// what comes back. The classes are those of the golden module tree; a class of the manifest still marked pending is
/// listed as skipped until its mark goes, when it joins the tree and must have its script here.
/// </summary>
public sealed class SmokeScriptTests : UITest
{
    private readonly LuaTestState _lua = new();

    /// <summary>
    /// The Lua state holds references to scene objects the scripts made, so it is closed before the
    /// base class does its own clean-up.
    /// </summary>
    public override void Dispose()
    {
        _lua.Dispose();
        base.Dispose();
    }

    /// <summary>The classes and static libraries of the golden module tree, by their Lua paths.</summary>
    public static TheoryData<string> Registered => [.. GoldenClasses()];

    /// <summary>The manifest's classes not built yet.</summary>
    public static TheoryData<string> NotBuilt => [.. PendingClasses()];

    /// <summary>
    /// The two data sources split the classes between them: rows from the golden tree run, while
    /// pending rows show up as skipped. Adding a class to the golden tree without an entry in the
    /// table therefore fails here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Registered))]
    [MemberData(nameof(NotBuilt), Skip = "not built yet: its smoke script runs once its pending mark goes")]
    public void A_smoke_script_reaches_a_member_of_each_registered_class(string path)
    {
        // A missing entry is reported by path with a hint on where to add it, instead of as a
        // failed dictionary lookup.
        Assert.True(SmokeScripts.Table.TryGetValue(path, out var smoke), $"{path} is registered without a smoke script: add one to {nameof(SmokeScripts)}");

        smoke!.Run(_lua, path);
    }

    [Fact]
    public void Every_smoke_script_names_a_class_of_the_manifest()
    {
        // This is the check in the other direction: the theory finds classes without a script, and
        // this finds scripts whose class was renamed or removed. Pending classes count as known,
        // so a script can be written before its class is built.
        var known = GoldenClasses().Concat(PendingClasses()).ToHashSet();

        Assert.All(SmokeScripts.Table.Keys, k => Assert.Contains(k, known));
    }

    /// <summary>
    /// Entries of other kinds are left out, and the prefix is cut off so that the rest has the form
    /// of a table key: "class Foo.Bar" gives "Foo.Bar".
    /// </summary>
    private static IEnumerable<string> PendingClasses() =>
        Kobalen.Client.Bindings.LuaBindingCatalog.NotBuilt.Where(e => e.StartsWith("class ", StringComparison.Ordinal)).Select(e => e["class ".Length..]);

    /// <summary>The paths of the "class" and "library" lines of the golden tree, each line indented two spaces a level.</summary>
    private static IEnumerable<string> GoldenClasses()
    {
        // Holds the names of the open levels, outermost first. For the lines "Kobalen module", "
        // Engine module" and "    Camera class" it grows to three names and gives
        // "Kobalen.Engine.Camera".
        var path = new List<string>();
        foreach (var line in File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Bindings", "ModuleTree.golden.txt")))
        {
            var text = line.TrimStart();
            // The indent is two spaces a level, so four leading spaces mean level 2, which is also
            // the number of parent names that must stay in the path.
            int level = (line.Length - text.Length) / 2;
            var parts = text.Split(' ', 2);
            // A line of one word has no kind to look at, so it can neither open a level nor name a
            // class.
            if (parts.Length < 2) continue;
            // Drops the names left from deeper or sibling entries, keeping the parents alone. With
            // the path Kobalen, Engine, Camera a new line at level 2 removes Camera. A line more
            // than one level deeper than the path would make the count negative and throw.
            path.RemoveRange(level, path.Count - level);
            // Functions, variables and the "values" lines of enumerations have something else
            // after the first word, and end here without joining the path.
            if (parts[1] is not ("class" or "library" or "module" or "enum")) continue;
            // Modules and enumerations are added too, although they are not returned: a module's
            // name is needed in front of the classes inside it.
            path.Add(parts[0]);
            if (parts[1] is "class" or "library") yield return string.Join('.', path);
        }
    }
}

/// <summary>
/// A smoke script: a Lua chunk given the class table, and the check of its results and of the lines it logged. The
/// chunk finds a new scene object with a rectangle in the global <c>SmokeUI</c> and a native object the smoke made,
/// if any, in <c>SmokeObject</c>.
/// </summary>
internal sealed record Smoke(string Chunk, Action<object?[], string, IReadOnlyList<string>> Check, Func<object>? MakeNative = null)
{
    /// <summary>
    /// Runs the chunk on the given state and hands the outcome to Check. The order counts: the
    /// globals are set before the chunk starts, and the log listener is attached just around the
    /// call, so lines logged while the objects are being made are not taken for the script's own.
    /// </summary>
    public void Run(LuaTestState lua, string path)
    {
        // Lua's load returns a function, or nil and a message when the text has a syntax error.
        // Using it keeps compiling apart from running, so the assert below can name the class and
        // show the message.
        var loaded = lua.State.GetFunction("load")!.Invoke(Chunk);
        Assert.True(loaded[0] is LuaFunction, $"the smoke script of {path} does not compile: {(loaded.Length > 1 ? loaded[1] : null)}");
        var run = (LuaFunction)loaded[0]!;
        // The path is evaluated as a Lua expression, so a dotted path such as
        // "Kobalen.Engine.Light" also tests that the modules on the way to the class exist.
        var table = lua.Value(path);
        Assert.NotNull(table);
        // UI components such as Image or Slider are added to this object by the scripts; it is
        // made anew for each run, so nothing added by an earlier script is still on it.
        lua.State["SmokeUI"] = new Kobalen.Engine.GameObject("smoke-ui", typeof(Kobalen.Engine.RectTransform));
        // Becomes nil for entries without a factory, which also clears an object left in the
        // global by an earlier run on the same state.
        lua.State["SmokeObject"] = MakeNative?.Invoke();
        // The log event is static, so lines from other threads are filtered out by comparing
        // thread numbers; otherwise they would mix with the script's lines.
        var thread = Environment.CurrentManagedThreadId;
        var logged = new List<string>();
        Kobalen.Engine.LogCallback listener = (text, _, _) =>
        {
            if (Environment.CurrentManagedThreadId == thread) logged.Add(text);
        };
        Kobalen.Engine.Debug.LogMessageReceived += listener;
        object?[] results;
        try
        {
            // The class table becomes the chunk's vararg, which the scripts pick up with "local
            // Class = ...".
            results = run.Invoke(table);
        }
        finally
        {
            // The listener is removed even when the script raises an error, since the static event
            // would otherwise go on calling it in later tests.
            Kobalen.Engine.Debug.LogMessageReceived -= listener;
        }
        // Runs after the listener is gone, so what the check itself logs cannot end up in the list
        // it is given.
        Check(results, path, logged);
    }
}

/// <summary>Native objects that scripts receive but cannot make.</summary>
internal static class SmokeObjects
{
    /// <summary>An operation that is done.</summary>
    public sealed class Done : Kobalen.Engine.AsyncOperation
    {
        /// <summary>
        /// Both overrides are constants, so a script can read a finished operation without any
        /// loading being started or any frame being run.
        /// </summary>
        public override bool isDone => true;

        public override float progress => 1f;
    }

    /// <summary>The state of a two-second clip added to an animation as "walk".</summary>
    public static object WalkState()
    {
        // The state cannot be constructed from a script, so it is obtained the way native code
        // gets one: a clip is added under a name and the animation is then asked for that name.
        // The clip is 2 seconds long, which is the length a script should read from the state.
        var animation = new Kobalen.Engine.GameObject("smoke").AddComponent<Kobalen.Engine.Animation>();
        animation.AddClip(new Kobalen.Engine.AnimationClip(2f, 30f, true, [], []), "walk");
        return animation["walk"]!;
    }
}

/// <summary>The smoke script of every class of the manifest, those not built yet included.</summary>
internal static class SmokeScripts
{
    /// <summary>A new object of the class in Lua: its constructor when it has one, else a component on a new scene object.</summary>
    private const string MakeObject = """
        local function make(Class)
            if rawget(Class, "New") then return Class.New() end
            return Kobalen.Engine.GameObject.New("smoke"):AddComponent(Class)
        end
        """ + "\n";

    /// <summary>
    /// StaticValue searches these in order: the client, the engine and the Lua library, each found
    /// through a type known to be in it. A class from any other assembly cannot be used with a
    /// static Read.
    /// </summary>
    private static readonly Assembly[] s_assemblies =
    [
        typeof(Kobalen.Client.Bindings.LuaBinder).Assembly, typeof(Kobalen.Engine.GameObject).Assembly, typeof(LuaState).Assembly,
    ];

    /// <summary>
    /// Reads a variable: a static one from the class table, an instance one from a new object of the class (or from
    /// the object the Lua expression <paramref name="make"/> gives); the value must be the one the native member holds.
    /// </summary>
    private static Smoke Read(string member, string? make = null) => new(MakeObject + (make is null ? $"""
        local Class = ...
        local ok, value = pcall(function() return Class.{member} end)
        if ok and value ~= nil then return nil, value end
        local obj = make(Class)
        return obj, obj.{member}
        """ : $"""
        local Class = ...
        local obj = {make}
        return obj, obj.{member}
        """), (results, path, _) =>
        {
            // A nil first result means the class table itself had the variable. The script tries
            // that first under pcall, because asking the class for an instance variable may raise
            // an error; when it fails or gives nil, the script makes an object and reads from
            // that. A static variable that holds nil therefore takes the object path as well.
            var (obj, value) = (results[0], results.Length > 1 ? results[1] : null);
            // The expected value is not written in the table but read from the same member by
            // reflection, so an entry needs just a member name and stays right when a default
            // changes.
            var native = obj is null ? StaticValue(path, member) : InstanceValue(obj, member);
            // The path and member are passed along as the label for a mismatch, since the theory
            // shares this code among many classes.
            AssertSame(native, value, path + "." + member);
        });

    /// <summary>Reads a variable of a native object the test makes, which scripts get from native code.</summary>
    private static Smoke Native(Func<object> make, string member) => new($"return SmokeObject, SmokeObject.{member}", (results, path, _) =>
        AssertSame(InstanceValue(results[0]!, member), results[1], path + "." + member), make);

    /// <summary>Calls a function with no arguments, which it refuses with the given error.</summary>
    private static Smoke Rejects(string function, string error) => new($"local Class = ... local ok, message = pcall(Class.{function}) return ok, message",
        (results, path, _) =>
        {
            // pcall turns the error into false and a message, so the refusal arrives as ordinary
            // results. A function that did not refuse would give true here.
            Assert.Equal(false, results[0]);
            // The type check comes first because pcall may hand back an error value that is not a
            // string.
            Assert.Contains(error, Assert.IsType<string>(results[1]));
        });

    /// <summary>Runs a chunk that must log the given line.</summary>
    private static Smoke Logs(string chunk, string line) => new("local Class = ...\n" + chunk, (_, _, logged) => Assert.Contains(line, logged));

    /// <summary>The generated text form of a new object of the class: its native text.</summary>
    private static Smoke Text(string? make = null) => new(MakeObject + $"""
        local Class = ...
        local obj = {make ?? "make(Class)"}
        return obj, tostring(obj)
        """, (results, _, _) =>
        {
            // Without this check a nil object would lead to a null reference in the next line,
            // which says less about what went wrong.
            Assert.NotNull(results[0]);
            // The expected text comes from calling ToString on the very object the script
            // returned, so it matches texts that differ from one object to the next.
            Assert.Equal(results[0]!.ToString(), results[1]);
        });

    /// <summary>Runs a chunk given the class table and compares its first result with an expected value.</summary>
    private static Smoke Returns(string chunk, object? expected) => new(MakeObject + "local Class = ...\n" + chunk, (results, path, _) =>
        AssertSame(expected, results.Length > 0 ? results[0] : null, path));

    /// <summary>
    /// Gets the value of a public instance field or property by name, as the measure for what Lua
    /// read. The member must exist: a name that is misspelt in the table ends in an exception and
    /// not in a null that could pass for nil.
    /// </summary>
    private static object? InstanceValue(object obj, string member)
    {
        // Goes from the object's own class up to its base classes and stops at the first match. A
        // member that hides one of the same name in a base class is therefore the one that counts.
        for (var type = obj.GetType(); type is not null; type = type.BaseType)
        {
            // DeclaredOnly limits each step to one class. Without it a property redeclared with
            // another type in a derived class could make GetProperty fail as ambiguous.
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            if (type.GetField(member, flags) is { } field) return field.GetValue(obj);
            if (type.GetProperty(member, flags) is { } property) return property.GetValue(obj);
        }
        throw new InvalidOperationException($"{obj.GetType().Name} has no member {member}");
    }

    /// <summary>
    /// Gets the value of a public static field or property for a Lua path. Lua paths need not match
    /// C# namespaces, so just the last name is used to find the type.
    /// </summary>
    private static object? StaticValue(string path, string member)
    {
        // "Kobalen.Engine.Time" gives "Time". A path without a dot stays whole, because
        // LastIndexOf gives -1 and the range then starts at 0. A nested class such as
        // "LanguageMgr.Config" gives "Config", which is also what reflection reports as its name.
        var name = path[(path.LastIndexOf('.') + 1)..];
        // FlattenHierarchy brings in public statics declared in base classes, which reflection
        // otherwise leaves out.
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        // Several types may share a simple name across namespaces and assemblies. Those without
        // the member are passed over, and the first that has it decides, so the order of the
        // assemblies matters when two have both.
        foreach (var type in s_assemblies.SelectMany(a => a.GetTypes()).Where(t => t.Name == name))
        {
            if (type.GetField(member, flags) is { } field) return field.GetValue(null);
            if (type.GetProperty(member, flags) is { } property) return property.GetValue(null);
        }
        // Reached when no type has that name or none of them has the member, so a wrong entry in
        // the table cannot pass as an expected nil.
        throw new InvalidOperationException($"no native {name} with a static {member}");
    }

    /// <summary>Lua numbers come back as integers or doubles, engine objects as themselves.</summary>
    private static void AssertSame(object? expected, object? actual, string what)
    {
        // Chooses the comparison by the type of the native value, since Lua changes the form of
        // most of them. The order of the cases is part of the rule: bool is a primitive, and
        // enumerations and Rect are value types, so they have to come before the wider cases that
        // would also accept them.
        switch (expected)
        {
            // A native null must arrive as nil. Assert.True is used so that the message can name
            // the member.
            case null:
                Assert.True(actual is null, $"{what}: expected nil, got {actual}");
                break;
            case bool or string:
                Assert.Equal(expected, actual);
                break;
            // An enumeration may come back as an enum or as a plain number, so both sides are
            // brought to a 64-bit integer. This compares the numbers and not the enumeration
            // types.
            case Enum e:
                Assert.Equal(Convert.ToInt64(e), Convert.ToInt64(actual is Enum a ? Convert.ToInt64(a) : actual));
                break;
            // An int comes back as long and a float as double, so both sides are compared as
            // double. Five decimals absorb the float rounding: 0.1f widens to about 0.100000001.
            // The primitive test keeps out other convertible types such as DateTime, which cannot
            // be turned into a double.
            case IConvertible when expected.GetType().IsPrimitive:
                Assert.Equal(Convert.ToDouble(expected), Convert.ToDouble(actual), 5);
                break;
            // Just the number of elements is compared, not the elements themselves. A collection
            // that comes back as something other than a table goes on to the default case.
            case System.Collections.ICollection list when actual is LuaTable table:
                Assert.Equal(list.Count, table.Length);
                break;
            // Comes before the general value-type case and reads x, y, width and height by name,
            // without going through the fields of the type. The four numbers are compared as
            // floats with no tolerance.
            case Kobalen.Engine.Rect rect when actual is LuaTable table:
                Assert.Equal([rect.x, rect.y, rect.width, rect.height], new[] { "x", "y", "width", "height" }.Select(k => Convert.ToSingle(table[k])));
                break;
            // Field names are lowered to match the table keys, so the X of a System.Numerics
            // vector is looked up as "x". Four decimals are enough for components that were floats
            // to begin with. Value types that do not come back as a table are left to the default
            // case.
            case ValueType when actual is LuaTable table:
                // Engine values travel as tables of their fields (x, y, z, w; r, g, b, a).
                foreach (var field in expected.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                    Assert.Equal(Convert.ToDouble(field.GetValue(expected)), Convert.ToDouble(table[field.Name.ToLowerInvariant()]), 4);
                break;
            default:
                // Value types are boxed again on the way, so two equal ones are different objects
                // and must be compared by value. Reference types must be the identical object: an
                // equal copy would mean that the binding had made a new one.
                if (expected.GetType().IsValueType) Assert.Equal(expected, actual);
                else Assert.Same(expected, actual);
                break;
        }
    }

    /// <summary>
    /// Maps the Lua path of a class to its script; the keys have to match the golden tree and the
    /// pending list, as the two tests above check in both directions. Read suits a class with a
    /// readable variable, Text one where the text form will do, and Rejects one whose constructor
    /// refuses a call without arguments. A base class is reached through an object of a derived
    /// one, as Collider is through BoxCollider. The initializer assigns by key, so a repeated key
    /// replaces the earlier entry without an error.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Smoke> Table = new Dictionary<string, Smoke>
    {
        ["AdvChallengeCtrl"] = Read("LuaSelf"),
        ["AdventureLevelCtrl"] = Read("CanClick"),
        ["AdventureMapCtrl"] = Read("IsCanMoveCamera"),
        ["AnimationCtrl"] = Rejects("New", "invalid arguments to ctor method: AnimationCtrl.New"),
        ["AnimationCurveHelper"] = Read("positionCurve"),
        ["AppShell.AppConst"] = Read("ABZipFileName"),
        ["AppShell.DownloadManager"] = Text(),
        ["AppShell.GameManager"] = Read("ExecuteFrameTime"),
        ["AppShell.LuaBehaviour"] = Read("AfterTrigger"),
        ["AppShell.LuaHelper"] = Returns("return type(Class.GetTickCount())", "number"),
        ["AppShell.LuaManager"] = Text(),
        ["AppShell.PanelManager"] = Text(),
        ["AppShell.ResourceManager"] = Text(),
        ["AppShell.ThreadManager"] = Text(),
        ["AppShell.Util"] = Read("DataPath"),
        ["AudioManager"] = Read("BgmVolume"),
        ["Base"] = Text("Kobalen.Engine.GameObject.New('smoke'):AddComponent(SDKPushMgr)"),
        ["BattleCountDown"] = Read("m_countNumber"),
        ["BattleStageEngine"] = Read("PlayerForce"),
        ["BattleStageFormation"] = Read("DefaultDis"),
        ["BattleStageVersion"] = Text(),
        ["BlurShotManager"] = Text(),
        ["BubbleInfo"] = Read("CheckCameraCanViewBound"),
        ["CameraModule"] = Read("Enable"),
        ["CameraPreview"] = Read("ObjectCamera"),
        ["CaretPosRecorder"] = Read("caretPosition"),
        ["CarouselScrollView"] = Read("CenterFunc"),
        ["CarouselScrollView2D"] = Read("m_dirType"),
        ["ClickHandCard"] = Read("OnPointerClickFun"),
        ["Client"] = Read("Channel"),
        ["ClientConfig"] = Read("DESKey"),
        ["CountDownTimer"] = Read("OnTimerFinished"),
        ["DESHelper"] = Text(),
        ["DStepInfo"] = Read("stage_id"),
        ["DailyFlag"] = Read("BeginTime"),
        ["DebugConfig"] = Read("Instance"),
        ["DelayLuaFun"] = Text(),
        ["DelayTimeRemove"] = Read("Func"),
        ["DeviceTool"] = Read("DeviceModel"),
        ["DialogueAction"] = Read("DStageID"),
        ["DialogueMgr"] = Read("StageId"),
        ["DragHandCard"] = Read("DragBeginFun"),
        ["DramaWordPlay"] = Read("CallFinishedTime"),
        ["DropDownHelper"] = Read("OnOptionsChanged"),
        ["DropHandCard"] = Read("DropParam"),
        ["DungeonMapPect"] = Read("AreaPect"),
        ["DynamicResolution"] = Read("AvgFpsStartPeriod"),
        ["EffectPlayer"] = Text(),
        ["EmojiText"] = Read("HrefClickAction"),
        ["FTPTool"] = Text(),
        ["FileCacheManager"] = Read("Instance"),
        ["FriendChatTools"] = Read("IsEditor"),
        ["GameBase.PoolCtrl"] = Text(),
        ["GameGuildSceneControl"] = Read("PlayerMoveSpeed"),
        ["GameHomeSceneControl"] = Read("isFirstEnterHome"),
        ["GameModule"] = Text(),
        ["GameTownSceneControl"] = Returns("return select(\"#\", Class.RandomPoint({ x = 0, y = 0, z = 0 }, nil))", 2L),
        ["GameTownShaderControl"] = Text(),
        ["GenericMapSceneCtrl"] = Read("ModelRoot"),
        ["Gradient"] = Read("gradientDir"),
        ["HPBarFollow"] = Read("FollowGameObject"),
        ["HeadLookCameraConfig"] = Read("CameraLookOffset"),
        ["HeadLookCameraConfigObj"] = Read("m_Config"),
        ["HighLightHelper"] = Read("highlight_obj"),
        ["HpBarFollow3DGameObject"] = Text(),
        ["IsleOfConquestSceneControl"] = Read("UpdateFun"),
        ["Joystick.KobalenJoystick"] = Text(),
        ["Joystick.SimpleJoystick"] = Read("Value"),
        ["JsonConfigBase"] = Text(),
        ["Kinetic.Tweening.ActionTask"] = Read("delay", "Kinetic.Tweening.PropertyTween.DelayedCall(nil, 5, function() end)"),
        ["Kinetic.Tweening.Color32Tween"] = Rejects("New", "invalid arguments to ctor method: Kinetic.Tweening.Color32Tween.New"),
        ["Kinetic.Tweening.ColorTween"] = Returns("return Class.New({ r = 0, g = 0, b = 0, a = 1 }, { r = 1, g = 1, b = 1, a = 1 }, 2).duration", 2.0),
        ["Kinetic.Tweening.FloatTween"] = Returns("return Class.New(0, 1, 2).duration", 2.0),
        ["Kinetic.Tweening.IntTween"] = Returns("return Class.New(0, 10, 2).duration", 2.0),
        ["Kinetic.Tweening.PropertyTween"] = Returns("local task = Class.DelayedCall(nil, 5, function() end) return task.delay", 5.0),
        ["Kinetic.Tweening.QuaternionTween"] = Returns("return Class.New({ x = 0, y = 0, z = 0, w = 1 }, { x = 0, y = 1, z = 0, w = 0 }, 2).duration", 2.0),
        ["Kinetic.Tweening.RectTween"] = Returns("return Class.New({ x = 0, y = 0, width = 1, height = 1 }, { x = 1, y = 1, width = 2, height = 2 }, 2).duration", 2.0),
        ["Kinetic.Tweening.TweenChain"] = Read("Count"),
        ["Kinetic.Tweening.Tween_Kobalen_Engine_Color"] = Read("duration", "Kinetic.Tweening.ColorTween.New({ r = 0, g = 0, b = 0, a = 1 }, { r = 1, g = 1, b = 1, a = 1 }, 2)"),
        ["Kinetic.Tweening.Tween_Kobalen_Engine_Color32"] = Native(() => new Kinetic.Tweening.Color32Tween(new(0, 0, 0, 255), new(255, 255, 255, 255), 2f), "duration"),
        ["Kinetic.Tweening.Tween_Kobalen_Engine_Rect"] = Read("duration", "Kinetic.Tweening.RectTween.New({ x = 0, y = 0, width = 1, height = 1 }, { x = 1, y = 1, width = 2, height = 2 }, 2)"),
        ["Kinetic.Tweening.Tween_System_Numerics_Quaternion"] = Read("duration", "Kinetic.Tweening.QuaternionTween.New({ x = 0, y = 0, z = 0, w = 1 }, { x = 0, y = 1, z = 0, w = 0 }, 2)"),
        ["Kinetic.Tweening.Tween_System_Numerics_Vector2"] = Read("startValue", "Kinetic.Tweening.Vector2Tween.New({ x = 3, y = 4 }, { x = 1, y = 1 }, 2)"),
        ["Kinetic.Tweening.Tween_System_Numerics_Vector3"] = Read("endValue", "Kinetic.Tweening.Vector3Tween.New({ x = 0, y = 0, z = 0 }, { x = 1, y = 2, z = 3 }, 2)"),
        ["Kinetic.Tweening.Tween_System_Numerics_Vector4"] = Read("duration", "Kinetic.Tweening.Vector4Tween.New({ x = 0, y = 0, z = 0, w = 0 }, { x = 1, y = 1, z = 1, w = 1 }, 2)"),
        ["Kinetic.Tweening.Tween_float"] = Read("duration", "Kinetic.Tweening.FloatTween.New(0, 1, 2)"),
        ["Kinetic.Tweening.Tween_int"] = Read("duration", "Kinetic.Tweening.IntTween.New(0, 10, 2)"),
        ["Kinetic.Tweening.Tweenable"] = Read("isPaused", "Kinetic.Tweening.FloatTween.New(0, 1, 2)"),
        ["Kinetic.Tweening.Vector2Tween"] = Returns("return Class.New({ x = 0, y = 0 }, { x = 1, y = 1 }, 2).duration", 2.0),
        ["Kinetic.Tweening.Vector3Tween"] = Returns("return Class.New({ x = 0, y = 0, z = 0 }, { x = 1, y = 1, z = 1 }, 2).duration", 2.0),
        ["Kinetic.Tweening.Vector4Tween"] = Returns("return Class.New({ x = 0, y = 0, z = 0, w = 0 }, { x = 1, y = 1, z = 1, w = 1 }, 2).duration", 2.0),
        ["Kobalen.Engine.AI.NavMesh"] = Read("AllAreas"),
        ["Kobalen.Engine.AI.NavMeshAgent"] = Read("acceleration"),
        ["Kobalen.Engine.AI.NavMeshObstacle"] = Read("carving"),
        ["Kobalen.Engine.AI.NavMeshPath"] = Read("corners"),
        ["Kobalen.Engine.Animation"] = Read("clip"),
        ["Kobalen.Engine.AnimationClip"] = Native(() => new Kobalen.Engine.AnimationClip(2f, 30f, true, [], []), "length"),
        ["Kobalen.Engine.AnimationState"] = Native(SmokeObjects.WalkState, "length"),
        ["Kobalen.Engine.Animator"] = Read("layerCount"),
        ["Kobalen.Engine.Application"] = Read("dataPath"),
        ["Kobalen.Engine.AssetBundle"] = Returns("return (pcall(Class.Contains, nil, 'smoke'))", false),
        ["Kobalen.Engine.AsyncOperation"] = Native(() => new SmokeObjects.Done(), "progress"),
        ["Kobalen.Engine.AudioBehaviour"] = Text("Kobalen.Engine.GameObject.New('smoke'):AddComponent(Kobalen.Engine.AudioSource)"),
        ["Kobalen.Engine.AudioClip"] = Native(() => Kobalen.Engine.AudioClip.Create("smoke", 4410, 1, 44100, false), "length"),
        ["Kobalen.Engine.AudioSource"] = Read("clip"),
        ["Kobalen.Engine.Behaviour"] = Read("enabled", "Kobalen.Engine.GameObject.New('smoke'):AddComponent(Kobalen.Engine.Light)"),
        ["Kobalen.Engine.BoxCollider"] = Read("center"),
        ["Kobalen.Engine.BoxCollider2D"] = Read("size"),
        ["Kobalen.Engine.Camera"] = Read("allCameras"),
        ["Kobalen.Engine.Canvas"] = Read("isRootCanvas"),
        ["Kobalen.Engine.CapsuleCollider"] = Read("center"),
        ["Kobalen.Engine.CharacterController"] = Read("center"),
        ["Kobalen.Engine.Collider"] = Read("isTrigger", "Kobalen.Engine.GameObject.New('smoke'):AddComponent(Kobalen.Engine.BoxCollider)"),
        ["Kobalen.Engine.Collider2D"] = Text("Kobalen.Engine.GameObject.New('smoke'):AddComponent(Kobalen.Engine.BoxCollider2D)"),
        ["Kobalen.Engine.Component"] = Read("name", "Kobalen.Engine.GameObject.New('smoke'):AddComponent(Kobalen.Engine.Light)"),
        ["Kobalen.Engine.Debug"] = Logs("Class.Log('smoke line')", "smoke line"),
        ["Kobalen.Engine.EventSystems.UIBehaviour"] = Returns("return SmokeUI:AddComponent(UIDragCtrl):IsActive()", true),
        ["Kobalen.Engine.Events.EngineEvent"] = Returns("local e = Kobalen.Engine.GameObject.New('smoke'):AddComponent(Kobalen.Engine.UI.Button).onClick local n = 0 e:AddListener(function() n = n + 1 end) e:Invoke() return n", 1L),
        ["Kobalen.Engine.Events.EngineEventBase"] = Read("listenerCount", "Kobalen.Engine.GameObject.New('smoke'):AddComponent(Kobalen.Engine.UI.Button).onClick"),
        ["Kobalen.Engine.Events.EngineEvent_bool"] = Read("listenerCount", "Kobalen.Engine.GameObject.New('smoke'):AddComponent(Kobalen.Engine.UI.Toggle).onValueChanged"),
        ["Kobalen.Engine.Events.EngineEvent_float"] = Read("listenerCount", "SmokeUI:AddComponent(Kobalen.Engine.UI.Slider).onValueChanged"),
        ["Kobalen.Engine.GameObject"] = Read("activeInHierarchy"),
        ["Kobalen.Engine.Input"] = Read("anyKey"),
        ["Kobalen.Engine.Light"] = Read("bounceIntensity"),
        ["Kobalen.Engine.Material"] = Rejects("New", "invalid arguments to ctor method: Kobalen.Engine.Material.New"),
        ["Kobalen.Engine.MeshCollider"] = Text(),
        ["Kobalen.Engine.MeshRenderer"] = Text(),
        ["Kobalen.Engine.ParticleSystem"] = Read("duration"),
        ["Kobalen.Engine.Physics"] = Read("AllLayers"),
        ["Kobalen.Engine.QualitySettings"] = Read("blendWeights"),
        ["Kobalen.Engine.Rect"] = Returns("return Class.New(1, 2, 3, 4).width", 3.0),
        ["Kobalen.Engine.RectOffset"] = Read("bottom"),
        ["Kobalen.Engine.RectTransform"] = Read("pivot", "SmokeUI.transform"),
        ["Kobalen.Engine.RectTransformUtility"] = Returns("return Class.RectangleContainsScreenPoint(SmokeUI.transform, { x = 100000, y = 100000 })", false),
        ["Kobalen.Engine.RenderSettings"] = Read("ambientIntensity"),
        ["Kobalen.Engine.RenderTexture"] = Read("depth", "Class.New(4, 8)"),
        ["Kobalen.Engine.Renderer"] = Read("sortingOrder", "Kobalen.Engine.GameObject.New('smoke'):AddComponent(Kobalen.Engine.MeshRenderer)"),
        ["Kobalen.Engine.Rigidbody"] = Read("constraints"),
        ["Kobalen.Engine.SceneManagement.Scene"] = Read("isLoaded", "Kobalen.Engine.SceneManagement.SceneManager.GetActiveScene()"),
        ["Kobalen.Engine.SceneManagement.SceneManager"] = Read("sceneCount"),
        ["Kobalen.Engine.Screen"] = Read("dpi"),
        ["Kobalen.Engine.ScriptableObject"] = Text("make(HeadLookCameraConfigObj)"),
        ["Kobalen.Engine.Shader"] = Read("globalMaximumLOD"),
        ["Kobalen.Engine.SkinnedMeshRenderer"] = Read("bones"),
        ["Kobalen.Engine.SleepTimeout"] = Read("NeverSleep"),
        ["Kobalen.Engine.SphereCollider"] = Read("center"),
        ["Kobalen.Engine.Sprite"] = Read("rect", "Class.Create(Kobalen.Engine.Texture2D.New(4, 8), Kobalen.Engine.Rect.New(0, 0, 4, 8), { x = 0.5, y = 0.5 })"),
        ["Kobalen.Engine.SpriteRenderer"] = Read("color"),
        ["Kobalen.Engine.Texture"] = Read("width", "Kobalen.Engine.RenderTexture.New(4, 8)"),
        ["Kobalen.Engine.Texture2D"] = Text("Class.New(4, 8)"),
        ["Kobalen.Engine.Time"] = Read("deltaTime"),
        ["Kobalen.Engine.TrackedReference"] = Native(SmokeObjects.WalkState, "name"),
        ["Kobalen.Engine.Transform"] = Read("childCount", "Kobalen.Engine.GameObject.New('smoke').transform"),
        ["Kobalen.Engine.UI.BaseMeshEffect"] = Text("Kobalen.Engine.GameObject.New('smoke'):AddComponent(Kobalen.Engine.UI.Shadow)"),
        ["Kobalen.Engine.UI.Button"] = Read("onClick"),
        ["Kobalen.Engine.UI.Button.ButtonClickedEvent"] = Text("Kobalen.Engine.GameObject.New('smoke'):AddComponent(Kobalen.Engine.UI.Button).onClick"),
        ["Kobalen.Engine.UI.CanvasScaler"] = Read("defaultSpriteDPI"),
        ["Kobalen.Engine.UI.Graphic"] = Read("raycastTarget", "SmokeUI:AddComponent(Kobalen.Engine.UI.Image)"),
        ["Kobalen.Engine.UI.GridLayoutGroup"] = Read("cellSize"),
        ["Kobalen.Engine.UI.HollowOutMask"] = Read("IsHollowEvent"),
        ["Kobalen.Engine.UI.HorizontalOrVerticalLayoutGroup"] = Text("SmokeUI:AddComponent(Kobalen.Engine.UI.VerticalLayoutGroup)"),
        ["Kobalen.Engine.UI.Image"] = Read("fillAmount"),
        ["Kobalen.Engine.UI.InputField"] = Read("caretPosition"),
        ["Kobalen.Engine.UI.LayoutElement"] = Read("flexibleHeight"),
        ["Kobalen.Engine.UI.LayoutGroup"] = Text("SmokeUI:AddComponent(Kobalen.Engine.UI.VerticalLayoutGroup)"),
        ["Kobalen.Engine.UI.MaskableGraphic"] = Text("SmokeUI:AddComponent(Kobalen.Engine.UI.Image)"),
        ["Kobalen.Engine.UI.Outline"] = Text(),
        ["Kobalen.Engine.UI.RawImage"] = Read("texture"),
        ["Kobalen.Engine.UI.ScrollRect"] = Read("content"),
        ["Kobalen.Engine.UI.Scrollbar"] = Read("direction"),
        ["Kobalen.Engine.UI.Scrollbar.ScrollEvent"] = Text("SmokeUI:AddComponent(Kobalen.Engine.UI.Scrollbar).onValueChanged"),
        ["Kobalen.Engine.UI.Selectable"] = Read("image"),
        ["Kobalen.Engine.UI.Shadow"] = Read("effectColor"),
        ["Kobalen.Engine.UI.Slider"] = Read("direction"),
        ["Kobalen.Engine.UI.Text"] = Read("alignment"),
        ["Kobalen.Engine.UI.Toggle"] = Read("graphic"),
        ["Kobalen.Engine.UI.Toggle.ToggleEvent"] = Text("Kobalen.Engine.GameObject.New('smoke'):AddComponent(Kobalen.Engine.UI.Toggle).onValueChanged"),
        ["Kobalen.Engine.UI.ToggleGroup"] = Read("allowSwitchOff"),
        ["Kobalen.Engine.UI.VerticalLayoutGroup"] = Text("SmokeUI:AddComponent(Class)"),
        ["Kobalen.Engine.WebRequest"] = Read("url", "Class.Get('http://127.0.0.1:9/smoke')"),
        ["KobalenRotateController"] = Read("CanUICamera"),
        ["LanguageMgr"] = Read("Instance"),
        ["LanguageMgr.Config"] = Read("Display"),
        ["LanguageService"] = Read("Default"),
        ["LerpMoveCamera"] = Read("OnMoveFinished"),
        ["LoginManager"] = Read("Accid"),
        ["LongPressEventTrigger"] = Read("IsRepeat"),
        ["LuaActor"] = Rejects("New", "invalid arguments to ctor method: LuaActor.New"),
        ["LuaGuild"] = Rejects("New", "invalid arguments to ctor method: LuaGuild.New"),
        ["LuaPlayer"] = Rejects("New", "invalid arguments to ctor method: LuaPlayer.New"),
        ["LuaProfiler"] = Read("list"),
        ["Manager"] = Text("Kobalen.Engine.GameObject.New('smoke'):AddComponent(SDKPushMgr)"),
        ["MapCameraCtrl"] = Read("OnPanAction"),
        ["MaterialHolder"] = Text(),
        ["MaterialTool"] = Returns("return Class.LoadFromResource('no such material')", null),
        ["NoDrawBlock"] = Text(),
        ["NodeRange"] = Read("m_Color"),
        ["PageScrollTool"] = Read("OnShowBottomItemLua"),
        ["PlayerMoveController"] = Text(),
        ["PlayerPrefsX"] = Text(),
        ["PointerTrigger"] = Read("OnClick"),
        ["PrefabHelper"] = Read("Grid"),
        ["RTCameraCtrl"] = Read("CamFov"),
        ["ReScrollRect"] = Read("OnExit"),
        ["RoleController"] = Read("Instance"),
        ["SDKPushMgr"] = Text(),
        ["SceneCharCtrl"] = Read("BubbleUIOffset"),
        ["SceneDollBase"] = Text(),
        ["SceneSchedulerNative"] = Text(),
        ["ScrollViewLayout"] = Read("CanLerp"),
        ["ShadowProjector"] = Text(),
        ["ShowCharacterModel"] = Text(),
        ["ShowUIModel"] = Read("ModelScaleSize"),
        ["ShrinkText"] = Read("VisibleLines"),
        ["SmoothTranslateSortObj"] = Text(),
        ["SortingLayerController"] = Text(),
        ["StageActorCtrl"] = Read("ForceID"),
        ["StageCmdTimeLineCtrl"] = Read("CameraMode"),
        ["System.Collections.Generic.List_int"] = Read("Capacity"),
        ["System.Collections.Generic.List_string"] = Read("Capacity"),
        ["System.DateTime"] = Read("Date"),
        ["TalProfiler"] = Read("FPS"),
        ["TestBattle"] = Read("Canvas"),
        ["TextHPValueCtrl"] = Read("m_kImageBuffIcon"),
        ["TextPic"] = Read("luaFunction"),
        ["TouchGestureForLua"] = Text(),
        ["TutorialHelper"] = Read("FindAction"),
        ["TutorialLookAt"] = Read("Target"),
        ["TutorialNav"] = Read("Distance"),
        ["TweenKit.MyDragObject"] = Read("DestroyFunc"),
        ["TweenKit.TweenAlpha"] = Read("includeChildren"),
        ["TweenKit.TweenBezier"] = Read("cachedRectTransform"),
        ["TweenKit.TweenFloat"] = Text(),
        ["TweenKit.TweenGameObjectTranslate"] = Read("value"),
        ["TweenKit.TweenGameObjectTranslatePosToScreen"] = Read("value"),
        ["TweenKit.TweenImage"] = Read("cacheImage"),
        ["TweenKit.TweenLocalPosition"] = Read("value"),
        ["TweenKit.TweenPath"] = Read("isWorld"),
        ["TweenKit.TweenPosition"] = Read("cachedRectTransform"),
        ["TweenKit.TweenRect"] = Read("cacheRectTransform"),
        ["TweenKit.TweenScale"] = Read("cachedRectTransform"),
        ["TweenKit.TweenScrollbar"] = Read("NeedCarry"),
        ["TweenKit.TweenShake"] = Read("shakeType"),
        ["TweenKit.TweenSliderExt"] = Read("cacheSlider"),
        ["TweenKit.TweenText"] = Read("cacheText"),
        ["TweenKit.TweenWorldPosition"] = Read("value"),
        ["TweenKit.Tween_Kobalen_Engine_GameObject"] = Read("from", "Kobalen.Engine.GameObject.New('smoke'):AddComponent(TweenKit.TweenGameObjectTranslate)"),
        ["TweenKit.Tween_System_Numerics_Vector2"] = Read("to", "Kobalen.Engine.GameObject.New('smoke'):AddComponent(TweenKit.TweenRect)"),
        ["TweenKit.Tween_System_Numerics_Vector3"] = Read("to", "Kobalen.Engine.GameObject.New('smoke'):AddComponent(TweenKit.TweenPosition)"),
        ["TweenKit.Tween_float"] = Read("from", "Kobalen.Engine.GameObject.New('smoke'):AddComponent(TweenKit.TweenAlpha)"),
        ["TweenKit.Tweener"] = Read("duration", "Kobalen.Engine.GameObject.New('smoke'):AddComponent(TweenKit.TweenAlpha)"),
        ["UICharLimit"] = Read("CharLimit"),
        ["UIDiffSizeWarpContent"] = Read("_Content"),
        ["UIDisplayOneByOne"] = Read("AutoRecycleTime"),
        ["UIDragCtrl"] = Read("BeginPosition"),
        ["UIGroupWarpContent"] = Read("cellHeight"),
        ["UIImageText"] = Read("RawImg", "SmokeUI:AddComponent(Class)"),
        ["UIIsleCtrl"] = Read("CellScrolledAction"),
        ["UIReplaceDisplayItem"] = Read("ItemTemplate"),
        ["UIRingWrapContent"] = Read("EndOffsetAngle"),
        ["UIScreenAdapter"] = Text(),
        ["UITools"] = Read("IsPassedEvent"),
        ["UIWarpContent"] = Read("FixMaxCount"),
        ["UI_FadeInOut_Manager"] = Read("PrefabName"),
        ["UI_Joystick_Ctrl"] = Read("Direction"),
        ["UI_MaskScreenSwitch_Update"] = Read("Step"),
        ["UI_MessageInfo_Update"] = Read("m_CompleteType"),
        ["UI_Waiting_Panel_Manager"] = Read("_netConnectingState"),
        ["View"] = Text("Kobalen.Engine.GameObject.New('smoke'):AddComponent(AppShell.LuaBehaviour)"),
    };
}
