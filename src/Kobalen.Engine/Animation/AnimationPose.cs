using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// Blends the clips an animation player samples in one frame into the pose of the objects below its root. Layers
/// are added from the highest down: each object's position, rotation and scale take each layer's weight out of
/// what the layers above left, and whatever no layer claims comes from the object's pose as it was when the
/// player first animated it (its rest pose), so a part weight gives the same pose every frame. Clips are bound to the
/// objects once (per clip), and the buffers are kept, so a steady frame allocates nothing.
/// </summary>
internal sealed class AnimationPose
{
    private const int Channels = 3;

    private readonly Transform _root;
    private readonly List<Transform> _targets = new();
    private readonly Dictionary<Transform, int> _index = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AnimationClip, int[]> _bindings = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> _touched = new();
    private Vector4[] _rest = [], _sum = [], _additive = [];
    private bool[] _hasRest = [];
    private float[] _weight = [], _layer = [];
    private bool[] _isTouched = [], _hasAdditive = [];

    public AnimationPose(Transform root) => _root = root;

    /// <summary>Forgets the bindings (the clips or the objects below the root changed).</summary>
    public void Unbind()
    {
        _bindings.Clear();
        _targets.Clear();
        _index.Clear();
        Array.Clear(_hasRest);
    }

    /// <summary>Adds one clip's pose at a time with a weight, into the layer being built.</summary>
    public void Add(AnimationClip clip, float time, float weight, bool additive)
    {
        if (weight <= 0f) return;
        var tracks = clip.Tracks;
        var binding = Bind(clip, tracks);
        for (int i = 0; i < tracks.Length; i++)
        {
            int target = binding[i];
            if (target < 0) continue;
            var transform = _targets[target];
            if (transform.IsDestroyed) continue;
            var track = tracks[i];
            for (int c = 0; c < Channels; c++)
            {
                if (!track.Has(c)) continue;
                int slot = target * Channels + c;
                Touch(slot, transform, c);
                if (additive)
                {
                    AddDelta(slot, track, c, time, weight);
                    continue;
                }
                float w = weight * (1f - _weight[slot]);
                if (w <= 0f) continue;
                var value = track.Evaluate(c, time, _rest[slot]);
                if (c == ClipTrack.Rotation && Vector4.Dot(value, _rest[slot]) < 0f) value = -value;
                _sum[slot] += value * w;
                _layer[slot] += w;
            }
        }
    }

    /// <summary>Closes a layer: what it claimed is no longer open to the layers below.</summary>
    public void EndLayer()
    {
        foreach (var slot in _touched)
        {
            _weight[slot] = MathF.Min(1f, _weight[slot] + _layer[slot]);
            _layer[slot] = 0f;
        }
    }

    /// <summary>Writes the blended pose onto the objects and clears the buffers for the next frame.</summary>
    public void Apply()
    {
        foreach (var slot in _touched)
        {
            var transform = _targets[slot / Channels];
            int channel = slot % Channels;
            float w = _weight[slot];
            if (!transform.IsDestroyed && (w > 0f || _hasAdditive[slot])) Write(transform, channel, slot, w);
            _sum[slot] = _additive[slot] = Vector4.Zero;
            _weight[slot] = _layer[slot] = 0f;
            _isTouched[slot] = _hasAdditive[slot] = false;
        }
        _touched.Clear();
    }

    private void Write(Transform transform, int channel, int slot, float w)
    {
        var rest = _rest[slot];
        var value = w > 0f ? _sum[slot] + rest * (1f - w) : rest;
        if (channel == ClipTrack.Rotation)
        {
            var q = Quaternion.Normalize(new Quaternion(value.X, value.Y, value.Z, value.W));
            if (_hasAdditive[slot])
            {
                var a = _additive[slot];
                q = Quaternion.Normalize(q * new Quaternion(a.X, a.Y, a.Z, a.W));
            }
            transform.localRotation = q;
            return;
        }
        if (_hasAdditive[slot]) value += _additive[slot];
        var v = ClipTrack.AsVector3(value);
        if (channel == ClipTrack.Position) transform.localPosition = v;
        else transform.localScale = v;
    }

    /// <summary>An additive clip adds its change from its first frame: offsets for position and scale, a turn for rotation.</summary>
    private void AddDelta(int slot, ClipTrack track, int channel, float time, float weight)
    {
        var first = track.Evaluate(channel, 0f, _rest[slot]);
        var now = track.Evaluate(channel, time, _rest[slot]);
        if (channel == ClipTrack.Rotation)
        {
            var delta = Quaternion.Inverse(new Quaternion(first.X, first.Y, first.Z, first.W)) * new Quaternion(now.X, now.Y, now.Z, now.W);
            var previous = _hasAdditive[slot] ? _additive[slot] : new Vector4(0f, 0f, 0f, 1f);
            var turned = new Quaternion(previous.X, previous.Y, previous.Z, previous.W)
                         * Quaternion.Slerp(Quaternion.Identity, Quaternion.Normalize(delta), weight);
            _additive[slot] = new Vector4(turned.X, turned.Y, turned.Z, turned.W);
        }
        else _additive[slot] += (now - first) * weight;
        _hasAdditive[slot] = true;
    }

    private void Touch(int slot, Transform transform, int channel)
    {
        if (_isTouched[slot]) return;
        _isTouched[slot] = true;
        _touched.Add(slot);
        if (_hasRest[slot]) return;
        _hasRest[slot] = true;
        _rest[slot] = channel switch
        {
            ClipTrack.Position => new Vector4(transform.localPosition, 0f),
            ClipTrack.Rotation => new Vector4(transform.localRotation.X, transform.localRotation.Y, transform.localRotation.Z, transform.localRotation.W),
            _ => new Vector4(transform.localScale, 0f),
        };
    }

    private int[] Bind(AnimationClip clip, ClipTrack[] tracks)
    {
        if (_bindings.TryGetValue(clip, out var binding) && binding.Length == tracks.Length) return binding;
        binding = new int[tracks.Length];
        for (int i = 0; i < tracks.Length; i++)
        {
            var target = tracks[i].Path.Length == 0 ? _root : _root.Find(tracks[i].Path);
            binding[i] = target is null ? -1 : IndexOf(target);
        }
        _bindings[clip] = binding;
        return binding;
    }

    private int IndexOf(Transform target)
    {
        if (_index.TryGetValue(target, out var index)) return index;
        index = _targets.Count;
        _targets.Add(target);
        _index[target] = index;
        int slots = _targets.Count * Channels;
        if (slots > _sum.Length)
        {
            int size = Math.Max(slots, _sum.Length * 2);
            Array.Resize(ref _rest, size);
            Array.Resize(ref _hasRest, size);
            Array.Resize(ref _sum, size);
            Array.Resize(ref _additive, size);
            Array.Resize(ref _weight, size);
            Array.Resize(ref _layer, size);
            Array.Resize(ref _isTouched, size);
            Array.Resize(ref _hasAdditive, size);
        }
        return index;
    }
}
