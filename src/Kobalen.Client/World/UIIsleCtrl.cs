using System.Numerics;
using Kobalen.Client.Assets;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.World;

/// <summary>
/// The isle's UI panel: a pool of edge pointers (two made in advance under the pointers' parent), one for each target
/// out of view, and a notice to the scripts whenever its list scrolls.
/// </summary>
public sealed class UIIsleCtrl : Behaviour
{
    public const string PoolName = "_";

    public Transform? _pointerParent;
    public GameObject? _pointer;
    public ScrollRect? _cellScroll;

    /// <summary>Called whenever the list scrolls.</summary>
    public Action? CellScrolledAction;

    private GameObjectPool? _kPointers;

    protected override void Awake()
    {
        if (_pointer is not null && _pointer)
            _kPointers = new GameObjectPool(PoolName, _pointer, 2, copy => copy.transform.localScale = Vector3.One, false,
                _pointerParent is { } parent && parent ? parent.gameObject : null, false);
        if (_cellScroll is { } scroll && scroll) scroll.onValueChanged.AddListener(_ => CellScrolledAction?.Invoke());
    }

    /// <summary>A pointer from the pool at the zero point, unturned.</summary>
    public GameObject? GetPointer() => _kPointers?.Spawn(Vector3.Zero, Quaternion.Identity);

    public void ReleasePointer(GameObject? pointer)
    {
        if (pointer is not null && pointer) _kPointers?.UnSpawn(pointer);
    }
}
