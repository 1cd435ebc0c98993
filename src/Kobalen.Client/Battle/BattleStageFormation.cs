using System.Globalization;
using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.Battle;

/// <summary>A slot's place in its formation: column and row, both counted from 1.</summary>
public readonly record struct FormationCell(int Column, int Row);

/// <summary>
/// The battle's table of stage positions: for each force, the world position of each slot, kept by column and row
/// as the scripts stored them, and the points the timeline commands aim at (row centres, row fronts, force and
/// scene centres, slots sharing a row or column). Slots are numbered from 1 row by row. All static; an instance
/// carries nothing. Main thread only.
/// </summary>
public sealed class BattleStageFormation
{
    static BattleStageFormation() => StaticRegistries.Register(ResetState);

    private static readonly Dictionary<int, Dictionary<int, Dictionary<int, Vector3>>> s_positions = new();
    private static int s_rowCount = 2;
    private static int s_columnCount = 2;
    private static int[] s_sameRow = new int[2];
    private static int[] s_sameColumn = new int[2];

    /// <summary>The local player's force; the battle camera's points are those of force max(1, this).</summary>
    public static int PlayerForce { get; private set; }

    /// <summary>The distance beyond which the camera commands pull the camera in.</summary>
    public static float DefaultDis { get; private set; }

    public static Vector3 SceneCenter { get; private set; }

    public static void SetSceneCenter(Vector3 center) => SceneCenter = center;

    /// <summary>Sets the counts (each at least 1; other values are logged and change nothing) and the default distance.</summary>
    public static void SetFormationSize(int rows, int columns, float defaultDis)
    {
        if (rows < 1 || columns < 1)
        {
            Debug.LogError("[SetFormationSize]rows and columns must be at least 1:" + rows.ToString(CultureInfo.InvariantCulture) + ","
                + columns.ToString(CultureInfo.InvariantCulture));
            return;
        }
        s_rowCount = rows;
        s_columnCount = columns;
        DefaultDis = defaultDis;
        s_sameRow = new int[columns];
        s_sameColumn = new int[rows];
    }

    public static void SetPlayerForce(int force) => PlayerForce = force;

    /// <summary>Stores a slot's world position, replacing an earlier one.</summary>
    public static void SetFormationPos(int force, int slot, float x, float y, float z)
    {
        var cell = CellOf(slot);
        if (!s_positions.TryGetValue(force, out var columns)) s_positions[force] = columns = new();
        if (!columns.TryGetValue(cell.Column, out var rows)) columns[cell.Column] = rows = new();
        rows[cell.Row] = new Vector3(x, y, z);
    }

    /// <summary>The mean of the force's stored positions; zero when it has none.</summary>
    public static Vector3 GetFormationCenterPos(int force)
    {
        if (!s_positions.TryGetValue(force, out var columns)) return Vector3.Zero;
        var sum = Vector3.Zero;
        var count = 0;
        foreach (var rows in columns.Values)
        {
            foreach (var position in rows.Values)
            {
                sum += position;
                count++;
            }
        }
        return count == 0 ? Vector3.Zero : sum / count;
    }

    /// <summary>The position at column 1 of the slot's row; zero when none is stored there.</summary>
    public static Vector3 GetColumnFrontPos(int force, int slot) =>
        s_positions.TryGetValue(force, out var columns) && columns.TryGetValue(1, out var rows) && rows.TryGetValue(CellOf(slot).Row, out var position)
            ? position
            : Vector3.Zero;

    /// <summary>
    /// The sum of the force's positions in the slot's row divided by the column count (not by the columns that
    /// hold one); missing positions count as zero.
    /// </summary>
    public static Vector3 GetRowCenter(int force, int slot)
    {
        if (!s_positions.TryGetValue(force, out var columns)) return Vector3.Zero;
        var row = CellOf(slot).Row;
        var sum = Vector3.Zero;
        foreach (var rows in columns.Values)
            if (rows.TryGetValue(row, out var position)) sum += position;
        return sum / s_columnCount;
    }

    /// <summary>The slots of the slot's row, in column order, in a buffer that the next call overwrites.</summary>
    public static int[] GetSameRowIds(int slot)
    {
        var row = CellOf(slot).Row;
        for (var k = 1; k <= s_columnCount; k++) s_sameRow[k - 1] = s_columnCount * (row - 1) + k;
        return s_sameRow;
    }

    /// <summary>The slots of the slot's column, in row order, in a buffer that the next call overwrites.</summary>
    public static int[] GetSameColIds(int slot)
    {
        var column = CellOf(slot).Column;
        for (var k = 1; k <= s_rowCount; k++) s_sameColumn[k - 1] = s_columnCount * (k - 1) + column;
        return s_sameColumn;
    }

    /// <summary>The column and row of a slot under the current column count.</summary>
    public static FormationCell CellOf(int slot)
    {
        var column = slot % s_columnCount;
        if (column == 0) column = s_columnCount;
        var row = (int)MathF.Ceiling((float)slot / s_columnCount);
        return new FormationCell(column, row);
    }

    private static void ResetState()
    {
        s_positions.Clear();
        s_rowCount = s_columnCount = 2;
        s_sameRow = new int[2];
        s_sameColumn = new int[2];
        PlayerForce = 0;
        DefaultDis = 0f;
        SceneCenter = Vector3.Zero;
    }
}
