using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Engine;

namespace Kobalen.Client.World;

/// <summary>
/// The other characters of a sample scene, authored on its template: one doll per entry, with a name bubble
/// over its head mark and an HP bar above it, idling where it stands or walking to and fro between its place and
/// a second point. A member greets the player who comes within <see cref="GreetDistance"/>: its face smiles and it
/// says one of its idle lines; once the player has gone a little further off, its face is normal again. The dolls,
/// their bubbles and bars go when the component does.
/// </summary>
public sealed class SceneCast : Behaviour
{
    public const string HpBarPrefab = "UI_HpBar_Item";
    private const float WalkSpeed = 1.6f;

    // Name bubbles sit above the HP bar, which the bar's template places 2.35 above the feet.
    private const int NameHeight = 275;

    public string[] ModelNames = [];
    public string[] DollNames = [];
    public Vector3[] Positions = [];
    public Vector3[] WalkTo = [];
    public float[] HpFractions = [];

    /// <summary>The player's object, whom the members greet; none greets nobody.</summary>
    public GameObject? Player;

    /// <summary>How near the player comes before a member greets (world units); 0 or less greets nobody.</summary>
    public float GreetDistance;

    // A greeted player must go this much further off before the face turns normal again, so that it does not flicker.
    private const float GreetLeaveFactor = 1.25f;

    private readonly List<Member> _members = new();
    private int _hpBarRequest;

    private sealed class Member
    {
        public DollControl Doll = null!;
        public BubbleInfo Bubble = null!;
        public Vector3 From, To;
        public bool Walks, Outward = true;
        public RoleExpressionCtrl? Face;
        public bool Greeting;
    }

    /// <summary>The dolls of the cast, in entry order.</summary>
    public IEnumerable<DollControl> Dolls => _members.Select(m => m.Doll);

    protected override void Start()
    {
        for (int i = 0; i < ModelNames.Length; i++)
        {
            var from = At(Positions, i);
            var to = i < WalkTo.Length ? WalkTo[i] : from;
            var member = new Member
            {
                From = transform.TransformPoint(from), To = transform.TransformPoint(to), Walks = Vector3.DistanceSquared(from, to) > 0.01f,
            };
            member.Doll = DollControl.CreateDollAsync(ModelNames[i], 100, DollNameOf(i), transform, DollTypeEnum.OtherPlayer, false, false, false,
                from.X, from.Y, from.Z, 0f, Yaw(to - from), 0f, doll => OnLoaded(member, doll));
            member.Doll.HPOffsetY = NameHeight;
            member.Bubble = NameBubble(member.Doll, DollNameOf(i));
            _members.Add(member);
        }
        _hpBarRequest = ResourceManager.LoadPrefabAsync(HpBarPrefab, AddHpBars);
    }

    protected override void Update()
    {
        float step = WalkSpeed * Time.deltaTime;
        foreach (var member in _members)
        {
            if (!member.Doll) continue;
            Greet(member);
            if (!member.Walks) continue;
            var target = member.Outward ? member.To : member.From;
            var position = member.Doll.transform.position;
            var toTarget = target - position;
            float left = toTarget.Length();
            if (left <= step)
            {
                member.Outward = !member.Outward;
                var next = member.Outward ? member.To : member.From;
                member.Doll.SetPosRot(target, Rotation.Euler(0f, Yaw(next - target), 0f), true);
                continue;
            }
            member.Doll.SetPosRot(position + toTarget / left * step, Rotation.Euler(0f, Yaw(toTarget), 0f), true);
        }
    }

    protected override void OnDestroy()
    {
        ResourceManager.CloseCallBack(_hpBarRequest);
        ResourceManager.ReleaseResource(HpBarPrefab);
        foreach (var member in _members)
        {
            // The dolls, children of this object, may have gone first; they then released themselves.
            if (member.Bubble) member.Bubble.Release3DUI(false);
            if (member.Doll) member.Doll.Release();
        }
        _members.Clear();
    }

    private string DollNameOf(int i) => i < DollNames.Length ? DollNames[i] : ModelNames[i];

    private static Vector3 At(Vector3[] points, int i) => i < points.Length ? points[i] : Vector3.Zero;

    private static float Yaw(Vector3 direction) =>
        direction.LengthSquared() < 1e-6f ? 180f : MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);

    // A name bubble as the movement controller of a walking player sets it up: over the head mark, facing the camera.
    private static BubbleInfo NameBubble(DollControl doll, string name)
    {
        var bubble = doll.gameObject.AddComponent<BubbleInfo>();
        bubble.EBubbleType = BubbleInfo.BubbbleTypeEnum.BUBBLE_PLAYERNAME;
        bubble.UIOffset = new Vector3(0f, doll.HPOffsetY / 100f * doll.transform.localScale.Y, 0f);
        bubble.RotateSameCamera = true;
        bubble.SetTransToHeadMarkPos(true);
        bubble.SetText(name, string.Empty);
        return bubble;
    }

    // A model already in its pool arrives inside CreateDollAsync, before the member holds its doll and bubble; the
    // bubble made just after finds the head mark itself.
    private void OnLoaded(Member member, DollControl doll)
    {
        member.Doll = doll;
        if (doll.ActorCtrl is not { } actor) return;
        // The scene's projector shadows its characters (their blob shadows hidden meanwhile).
        ShadowProjector.AddShadowCasterList(actor.gameObject, true, true);
        actor.PlayAnim(member.Walks ? AnimType.WALK : AnimType.IDLE);
        member.Bubble?.SetTransToHeadMarkPos(true);
        member.Face = actor.GetComponentInChildren<RoleExpressionCtrl>(true);
    }

    private void Greet(Member member)
    {
        if (Player is null || !Player || GreetDistance <= 0f || !member.Doll.ModelObj) return;
        float distance = Vector3.Distance(Player.transform.position, member.Doll.transform.position);
        bool near = distance <= GreetDistance * (member.Greeting ? GreetLeaveFactor : 1f);
        if (near == member.Greeting) return;
        member.Greeting = near;
        member.Face?.SetExpression(near ? RoleExpressionCtrl.RoleExpressionType.Smile : RoleExpressionCtrl.RoleExpressionType.Normal);
        if (near) member.Doll.ActorCtrl?.RandomPlayVoice(VoiceType.Idle1, VoiceType.Idle2, member.Doll.transform.position, false, null);
    }

    private void AddHpBars(GameObject? template)
    {
        if (template is null) return;
        for (int i = 0; i < _members.Count; i++)
        {
            var doll = _members[i].Doll;
            if (!doll) continue;
            var bar = Instantiate(template, doll.transform);
            bar.name = HpBarPrefab;
            if (bar.transform.Find("Fill") is { } fill && i < HpFractions.Length) SetFill(fill, Math.Clamp(HpFractions[i], 0f, 1f));
        }
    }

    // The fill quad spans the bar's inner width from its left end.
    private static void SetFill(Transform fill, float fraction)
    {
        const float Inner = 96f;
        var scale = fill.localScale;
        fill.localScale = new Vector3(Inner * fraction, scale.Y, scale.Z);
        fill.localPosition = new Vector3(-Inner / 2f * (1f - fraction), fill.localPosition.Y, fill.localPosition.Z);
    }
}
