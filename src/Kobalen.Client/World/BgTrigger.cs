using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.World;

/// <summary>
/// The trigger on one of the two background tiles of a level (tagged "Plane_1" and "Plane_2", each
/// <see cref="TileLength"/> long along its parent's z): when the player touches it, the other tile moves ahead of
/// this one, so that the two leapfrog each other and the background never ends.
/// </summary>
public sealed class BgTrigger : Behaviour, ITriggerHandler
{
    public const string PlayerTag = "Player";
    public const string FirstTileTag = "Plane_1";
    public const string SecondTileTag = "Plane_2";
    public const float TileLength = 100f;

    private GameObject? _kMovedTile;

    /// <summary>The tile this trigger moved last.</summary>
    public GameObject? MovedTile => _kMovedTile;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlayerTag) || transform.parent is not { } tile) return;
        string otherTag = tile.CompareTag(SecondTileTag) ? FirstTileTag : SecondTileTag;
        if (GameObject.FindWithTag(otherTag) is not { } otherTile) return;
        _kMovedTile = otherTile;
        otherTile.transform.localPosition = tile.localPosition + new Vector3(0f, 0f, TileLength);
    }

    public void OnTriggerStay(Collider other)
    {
    }

    public void OnTriggerExit(Collider other)
    {
    }
}
