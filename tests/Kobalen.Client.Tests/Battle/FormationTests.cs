/*
 * Pins down the arithmetic of the battle formation: which slots share a row or column, and which
 * points are the centre and the front of a force. Slots are numbered from 1, row by row, and the
 * column count decides where a slot lies. BattleStageFormation is static, so a test sets the size
 * or the positions it needs and then queries them. Queries on forces or slots without a position
 * give zero points, while a bad size is logged and refused.
 */
using System.Numerics;
using Kobalen.Client.Battle;

namespace Kobalen.Client.Tests.Battle;

public sealed class FormationTests : BattleTest
{
    /// <summary>
    /// With three columns, slot 5 is in the second row (4, 5, 6) and the second column (2, 5, 8).
    /// The cases of size 2 skip the size call and so rely on a formation that starts as 2 by 2.
    /// </summary>
    [Theory]
    [InlineData(2, 3, new[] { 3, 4 }, new[] { 1, 3 })]
    [InlineData(2, 2, new[] { 1, 2 }, new[] { 2, 4 })]
    [InlineData(3, 5, new[] { 4, 5, 6 }, new[] { 2, 5, 8 })]
    [InlineData(3, 3, new[] { 1, 2, 3 }, new[] { 3, 6, 9 })]
    [InlineData(3, 4, new[] { 4, 5, 6 }, new[] { 1, 4, 7 })]
    public void The_slots_sharing_a_row_and_a_column_follow_from_the_counts(int size, int slot, int[] row, int[] column)
    {
        if (size != 2) BattleStageFormation.SetFormationSize(size, size, 5f);
        Assert.Equal(row, BattleStageFormation.GetSameRowIds(slot));
        Assert.Equal(column, BattleStageFormation.GetSameColIds(slot));
    }

    /// <summary>
    /// The column is (slot - 1) % columns + 1 and the row (slot - 1) / columns + 1. Slot 4 of three
    /// columns gives column 1, row 2; with a single column, slot 3 gives column 1, row 3.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 1, 1)]
    [InlineData(2, 4, 2, 2)]
    [InlineData(3, 5, 2, 2)]
    [InlineData(3, 3, 3, 1)]
    [InlineData(3, 4, 1, 2)]
    [InlineData(1, 3, 1, 3)]
    public void A_slot_lies_in_its_column_and_row(int columns, int slot, int column, int row)
    {
        BattleStageFormation.SetFormationSize(3, columns, 0f);
        Assert.Equal(new FormationCell(column, row), BattleStageFormation.CellOf(slot));
    }

    /// <summary>
    /// A caller that needs a list beyond the next call has to copy it: the row asked for slot 1
    /// reads 3, 4 once slot 3 was asked for.
    /// </summary>
    [Fact]
    public void The_id_lists_are_one_buffer_overwritten_by_the_next_call()
    {
        var first = BattleStageFormation.GetSameRowIds(1);
        var second = BattleStageFormation.GetSameRowIds(3);
        Assert.Same(first, second);
        Assert.Equal([3, 4], first);
    }

    /// <summary>
    /// Slot 2 is set again and its second position replaces (9, 9, 9). The four remaining positions
    /// add up to (8, 0, 8), and a quarter of that is (2, 0, 2).
    /// </summary>
    [Fact]
    public void The_force_centre_is_the_mean_of_its_positions_and_a_slot_set_twice_counts_once()
    {
        BattleStageFormation.SetFormationPos(1, 1, 0f, 0f, 0f);
        BattleStageFormation.SetFormationPos(1, 2, 9f, 9f, 9f);
        BattleStageFormation.SetFormationPos(1, 2, 4f, 0f, 0f);
        BattleStageFormation.SetFormationPos(1, 3, 0f, 0f, 4f);
        BattleStageFormation.SetFormationPos(1, 4, 4f, 0f, 4f);
        Assert.Equal(new Vector3(2f, 0f, 2f), BattleStageFormation.GetFormationCenterPos(1));
        Assert.Equal(Vector3.Zero, BattleStageFormation.GetFormationCenterPos(2));
    }

    /// <summary>
    /// The row is given by one of its slots, and the sum is divided by the columns, not by the
    /// occupied slots: slot 3 alone at (2, 0, 6) gives (1, 0, 3). With slot 4 added the sum is (6,
    /// 0, 12) and the centre (3, 0, 6). The front for slot 4 is the position of slot 3, the first
    /// of its row.
    /// </summary>
    [Fact]
    public void A_row_centre_divides_by_the_column_count_and_the_front_is_column_one()
    {
        BattleStageFormation.SetFormationPos(1, 3, 2f, 0f, 6f);
        Assert.Equal(new Vector3(1f, 0f, 3f), BattleStageFormation.GetRowCenter(1, 4));
        BattleStageFormation.SetFormationPos(1, 4, 4f, 0f, 6f);
        Assert.Equal(new Vector3(3f, 0f, 6f), BattleStageFormation.GetRowCenter(1, 3));
        Assert.Equal(new Vector3(2f, 0f, 6f), BattleStageFormation.GetColumnFrontPos(1, 4));
    }

    [Fact]
    public void Missing_forces_columns_and_rows_give_zero_points()
    {
        Assert.Equal(Vector3.Zero, BattleStageFormation.GetRowCenter(7, 1));
        Assert.Equal(Vector3.Zero, BattleStageFormation.GetColumnFrontPos(7, 1));
        BattleStageFormation.SetFormationPos(1, 2, 4f, 0f, 0f);
        // Slot 2 has a position, but the front of its row is slot 1, which has none; the result is
        // zero and not the nearest occupied slot.
        Assert.Equal(Vector3.Zero, BattleStageFormation.GetColumnFrontPos(1, 2));
        Assert.Equal(Vector3.Zero, BattleStageFormation.GetRowCenter(1, 3));
        BattleStageFormation.SetFormationPos(1, 1, 1f, 0f, 0f);
        Assert.Equal(Vector3.Zero, BattleStageFormation.GetColumnFrontPos(1, 3));
    }

    /// <summary>
    /// A valid 3 by 3 size with distance 7 is set first, so a partly applied call would show: the
    /// distance, the row of slot 5 and the cell of slot 6 must still be those of that size.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 0)]
    [InlineData(-1, -1)]
    public void A_count_below_one_is_logged_and_changes_nothing(int rows, int columns)
    {
        BattleStageFormation.SetFormationSize(3, 3, 7f);
        using (ExpectError("[SetFormationSize]rows and columns must be at least 1:"))
            BattleStageFormation.SetFormationSize(rows, columns, 1f);
        Assert.Equal(7f, BattleStageFormation.DefaultDis);
        Assert.Equal([4, 5, 6], BattleStageFormation.GetSameRowIds(5));
        Assert.Equal(new FormationCell(3, 2), BattleStageFormation.CellOf(6));
    }
}
