using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.Battle;

/// <summary>A slot's place in a formation, both counted from 1.</summary>
public readonly record struct FormationCell(int Column, int Row);

/// <summary>
/// The battle's table of stage positions: for each force, the world position of each slot by column and row, as
/// the scripts stored them, and the points the timeline commands aim at. Slots are numbered from 1, row by row.
/// </summary>
public sealed class BattleStageFormation
{
    private static readonly Dictionary<int, Dictionary<int, Dictionary<int, Vector3>>> s_positions = new();
    private static int s_rowCount = 2;
    private static int s_columnCount = 2;
    private static int[] s_sameRow = new int[2];
    private static int[] s_sameCol = new int[2];

    static BattleStageFormation() => StaticRegistries.Register(() =>
    {
        s_positions.Clear();
        s_rowCount = s_columnCount = 2;
        s_sameRow = new int[2];
        s_sameCol = new int[2];
        PlayerForce = 0;
        DefaultDis = 0f;
        SceneCenter = Vector3.Zero;
    });

    /// <summary>The side number of the local player's force in the current battle.</summary>
    public static int PlayerForce { get; private set; }

    /// <summary>The distance beyond which the camera commands pull the camera in.</summary>
    public static float DefaultDis { get; private set; }

    public static Vector3 SceneCenter { get; private set; }

    public static void SetSceneCenter(Vector3 center) => SceneCenter = center;

    /// <summary>Sets the grid and the default distance; counts below 1 are refused (logged) and change nothing.</summary>
    public static void SetFormationSize(int rows, int columns, float defaultDis)
    {
        if (rows < 1 || columns < 1)
        {
            Debug.LogError("[SetFormationSize]rows and columns must be at least 1: " + rows + "x" + columns);
            return;
        }
        s_rowCount = rows;
        s_columnCount = columns;
        DefaultDis = defaultDis;
        s_sameRow = new int[columns];
        s_sameCol = new int[rows];
    }

    public static void SetPlayerForce(int force) => PlayerForce = force;

    public static void SetFormationPos(int force, int slot, float x, float y, float z)
    {
        var cell = GetCell(slot);
        if (!s_positions.TryGetValue(force, out var columns)) s_positions[force] = columns = new();
        if (!columns.TryGetValue(cell.Column, out var rows)) columns[cell.Column] = rows = new();
        rows[cell.Row] = new Vector3(x, y, z);
    }

    /// <summary>The mean of every position stored for the force; zero for a force never set.</summary>
    public static Vector3 GetFormationCenterPos(int force)
    {
        if (!s_positions.TryGetValue(force, out var columns)) return Vector3.Zero;
        var sum = Vector3.Zero;
        int count = 0;
        foreach (var rows in columns.Values)
            foreach (var position in rows.Values)
            {
                sum += position;
                count++;
            }
        return count == 0 ? Vector3.Zero : sum / count;
    }

    /// <summary>The position at column 1 of the slot's row; zero when none is stored.</summary>
    public static Vector3 GetColumnFrontPos(int force, int slot)
    {
        var row = GetCell(slot).Row;
        return s_positions.TryGetValue(force, out var columns) && columns.TryGetValue(1, out var rows) && rows.TryGetValue(row, out var p)
            ? p : Vector3.Zero;
    }

    /// <summary>The sum of the force's positions in the slot's row divided by the column count (missing ones count as zero).</summary>
    public static Vector3 GetRowCenter(int force, int slot)
    {
        if (!s_positions.TryGetValue(force, out var columns)) return Vector3.Zero;
        var row = GetCell(slot).Row;
        var sum = Vector3.Zero;
        foreach (var rows in columns.Values)
            if (rows.TryGetValue(row, out var p)) sum += p;
        return sum / s_columnCount;
    }

    /// <summary>The slots of the slot's row, in column order; the same buffer on every call.</summary>
    public static int[] GetSameRowIds(int slot)
    {
        var row = GetCell(slot).Row;
        for (int k = 1; k <= s_columnCount; k++) s_sameRow[k - 1] = s_columnCount * (row - 1) + k;
        return s_sameRow;
    }

    /// <summary>The slots of the slot's column, in row order; the same buffer on every call.</summary>
    public static int[] GetSameColIds(int slot)
    {
        var column = GetCell(slot).Column;
        for (int k = 1; k <= s_rowCount; k++) s_sameCol[k - 1] = s_columnCount * (k - 1) + column;
        return s_sameCol;
    }

    private static FormationCell GetCell(int slot)
    {
        int column = slot % s_columnCount;
        if (column == 0) column = s_columnCount;
        int row = (int)MathF.Ceiling((float)slot / s_columnCount);
        return new FormationCell(column, row);
    }
}
