using System.Globalization;
using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.World;

/// <summary>
/// A development aid on an object whose children mark points of the isle: each child's name carries its level after
/// an at sign ("Camp@2"), and the points are drawn as spheres coloured by level.
/// </summary>
public sealed class IsleDrawGizmosView : Behaviour
{
    private readonly List<(Vector3 Position, int Level)> _kTags = new();
    private bool _bCreated;

    public IReadOnlyList<(Vector3 Position, int Level)> Tags => _kTags;

    /// <summary>Records every child's local position and level, once, while the game runs.</summary>
    public void CreateTags()
    {
        if (_bCreated || !Application.isPlaying) return;
        _bCreated = true;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            var pieces = child.name.Split('@');
            int level = pieces.Length > 1 && int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
            _kTags.Add((child.localPosition, level));
        }
    }

    public void OnDrawGizmos()
    {
        foreach (var (position, level) in _kTags)
        {
            Gizmos.color = level switch { 3 => Color.blue, 2 => Color.yellow, 1 => Color.red, _ => Color.green };
            Gizmos.DrawSphere(position, 1f);
        }
    }
}
