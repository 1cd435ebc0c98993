/*
 * Gives the serialisation tests a component whose state shows what was read and whether it woke.
 * Register ties each JSON field name to a getter and a setter, used when a tree is written and
 * read, so a new field needs its own entry there or templates naming it get an unknown field
 * warning. Test classes call Register once from a static constructor and clear Woken before each
 * test, since that list is shared by all probes.
 */
using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Engine.Tests.Serialisation;

/// <summary>
/// Calm is the zero value, so a probe whose mood was missing or rejected reads as Calm.
/// </summary>
public enum Mood { Calm, Angry, Sleepy }

/// <summary>A behaviour with a serialised field of each kind that templates and scenes know.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// The value templates put in "type"; the JSON in the tests repeats it literally.
    /// </summary>
    public const string TypeName = "Test.Probe";

    /// <summary>Probes whose Awake ran, in order.</summary>
    public static readonly List<Probe> Woken = new();

    public int Count;
    public long Big;
    public float Speed;
    public double Precise;
    public bool Flag;
    public string? Label;
    public Vector2 Offset;
    public Vector3 Direction;
    public Vector4 Weights;
    /// <summary>
    /// Set explicitly because a default Quaternion is all zeros, which is not a rotation.
    /// </summary>
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public Color32 Tint32;
    public Rect Area;
    public Mood Mood;
    public LayerMask Mask;
    public AnimationCurve? Curve;
    public int[]? Steps;
    public List<string>? Names;
    public GameObject? Target;
    public Probe? Buddy;
    public Transform? Anchor;
    /// <summary>
    /// Typed by the base class so that one list can mix game objects, transforms and other
    /// components. Entries may be null, which keeps the places of the others.
    /// </summary>
    public List<EngineObject?>? Parts;
    public Sprite? Icon;
    public GameObject? Effect;
    public TextAsset? Notes;

    /// <summary>
    /// Loading a template does not get here; instantiating one does, for probes on active objects.
    /// </summary>
    protected override void Awake() => Woken.Add(this);

    /// <summary>Registers the type; registering again replaces the same entry.</summary>
    public static void Register() =>
        ComponentTypes.Register(TypeName, () => new Probe())
            .Field("count", p => p.Count, (p, v) => p.Count = v)
            .Field("big", p => p.Big, (p, v) => p.Big = v)
            .Field("speed", p => p.Speed, (p, v) => p.Speed = v)
            .Field("precise", p => p.Precise, (p, v) => p.Precise = v)
            .Field("flag", p => p.Flag, (p, v) => p.Flag = v)
            .Field("label", p => p.Label, (p, v) => p.Label = v)
            .Field("offset", p => p.Offset, (p, v) => p.Offset = v)
            .Field("direction", p => p.Direction, (p, v) => p.Direction = v)
            .Field("weights", p => p.Weights, (p, v) => p.Weights = v)
            .Field("turn", p => p.Turn, (p, v) => p.Turn = v)
            .Field("tint", p => p.Tint, (p, v) => p.Tint = v)
            .Field("tint32", p => p.Tint32, (p, v) => p.Tint32 = v)
            .Field("area", p => p.Area, (p, v) => p.Area = v)
            .Field("mood", p => p.Mood, (p, v) => p.Mood = v)
            .Field("mask", p => p.Mask, (p, v) => p.Mask = v)
            .Field("curve", p => p.Curve, (p, v) => p.Curve = v)
            .Field("steps", p => p.Steps, (p, v) => p.Steps = v)
            .Field("names", p => p.Names, (p, v) => p.Names = v)
            .Field("target", p => p.Target, (p, v) => p.Target = v)
            .Field("buddy", p => p.Buddy, (p, v) => p.Buddy = v)
            .Field("anchor", p => p.Anchor, (p, v) => p.Anchor = v)
            .Field("parts", p => p.Parts, (p, v) => p.Parts = v)
            .Field("icon", p => p.Icon, (p, v) => p.Icon = v)
            .Field("effect", p => p.Effect, (p, v) => p.Effect = v)
            .Field("notes", p => p.Notes, (p, v) => p.Notes = v);
}
