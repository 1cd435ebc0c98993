/*
 * Lays the tutorial trail in a test town, from a player created at x = -4 to a guide object at x =
 * 5. The first half waits for the player and then the markers, and compares the first marker with
 * the player's position; the second removes the player and asks for the same trail again.
 */
using System.Numerics;
using Kobalen.Client.World.Tutorial;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.World.Tutorial;

/// <summary>The tutorial trail in the town, from the own player the town created.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TownTrailTests : IDisposable
{
    private readonly TownTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_trail_starts_at_the_towns_own_player_and_none_is_laid_once_the_player_is_gone()
    {
        var town = _bed.Town(true, ("PF_root/PF_Born", new Vector3(-4f, 0f, 0f)));
        town.CreateOwnPlayer("Hero_Kobalen", 100, 7, "Me", new Vector3(-4f, 0f, 0f), false, false, 230);
        _bed.Bed.RunUntil(() => town.GetOwnPlayerObj() is not null);
        new GameObject("Guide").transform.position = new Vector3(5f, 0f, 0f);

        var nav = TutorialNav.Instance;
        nav.SetTarget("Tutorial_Trail_Marker", "Guide");
        _bed.Bed.RunUntil(() => nav.Markers.Count > 0);
        var start = town.OwnPlayerDC!.transform.position;
        Assert.True(Vector3.Distance(start, nav.Markers[0].transform.position) < 0.3f, $"the trail starts at {nav.Markers[0].transform.position}, the player stands at {start}");
        Assert.Equal(6, nav.Markers.Count);

        nav.Hide();
        // Id 7 is the one the player was created with, and the frame stepped afterwards lets the
        // removal take effect.
        town.RemoveOnePlayer(7, true);
        _bed.Step();
        nav.SetTarget("Tutorial_Trail_Marker", "Guide");
        _bed.Step(3);
        Assert.Empty(nav.Markers);
    }
}
