using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.World;

/// <summary>The shape of a node's range.</summary>
public enum eNodeRangeType
{
    Circle = 0,
    Box = 1,
}

/// <summary>
/// The trigger volume of a level node's event object, a sphere or a box whose size the scripts change at run time.
/// The range itself reports nothing: the own player's movement controller hears the trigger and the level passes the
/// object on to the scripts. The lengths are world units: the volume keeps its size when the object is scaled
/// uniformly. Until a script calls an operation, the object keeps the collider its template gave it.
/// </summary>
public sealed class NodeRange : Behaviour
{
    /// <summary>Sphere: the diameter; box: the extent along the object's z axis.</summary>
    public float m_RangeLength = 10f;

    /// <summary>Box: the extent along the object's x axis.</summary>
    public float m_RangeLengthY = 10f;

    /// <summary>Box: the extent along the object's y axis.</summary>
    public float m_RangeLengthZ = 10f;

    public eNodeRangeType m_RangeType = eNodeRangeType.Circle;

    /// <summary>Offered to the scripts; the range does not use it.</summary>
    public Color m_Color = Color.cyan;

    /// <summary>Offered to the scripts; the range does not use it.</summary>
    public float m_fForwardAngle;

    private Collider? _kRangeCollider;

    /// <summary>The volume's collider once found or made.</summary>
    public Collider? RangeCollider => _kRangeCollider ? _kRangeCollider : null;

    public void SetRangeType(eNodeRangeType type)
    {
        if (type == m_RangeType) return;
        m_RangeType = type;
        BuildCollider();
    }

    /// <summary>Stores the lengths; a length of 0 or less removes the volume, whatever the other two say.</summary>
    public void SetRangeLength(float length, float lengthY, float lengthZ)
    {
        m_RangeLength = length;
        m_RangeLengthY = lengthY;
        m_RangeLengthZ = lengthZ;
        if (length > 0f) BuildCollider();
        else RemoveCollider();
    }

    public float GetRangeLength() => m_RangeLength;

    public void SetForwardAngle(float angle) => m_fForwardAngle = angle;

    public void RemoveCollider()
    {
        if (!_kRangeCollider) return;
        DestroyImmediate(_kRangeCollider);
        _kRangeCollider = null;
    }

    public void ReCreateCollider()
    {
        RemoveCollider();
        BuildCollider();
    }

    private void BuildCollider()
    {
        if (!_kRangeCollider) _kRangeCollider = GetComponent<Collider>();
        float scale = transform.lossyScale.X;
        var boxSize = new Vector3(m_RangeLengthY, m_RangeLengthZ, m_RangeLength) / scale;
        if (m_RangeType == eNodeRangeType.Circle && m_RangeLength > 0f)
        {
            if (_kRangeCollider is not SphereCollider sphere)
            {
                if (_kRangeCollider) DestroyImmediate(_kRangeCollider);
                sphere = gameObject.AddComponent<SphereCollider>();
                _kRangeCollider = sphere;
            }
            sphere.radius = m_RangeLength * 0.5f / scale;
        }
        else if (m_RangeLengthY > 0f)
        {
            if (_kRangeCollider is not BoxCollider box)
            {
                if (_kRangeCollider) DestroyImmediate(_kRangeCollider);
                box = gameObject.AddComponent<BoxCollider>();
                _kRangeCollider = box;
            }
            box.size = boxSize;
        }
        if (_kRangeCollider) _kRangeCollider!.isTrigger = true;
    }
}
