using System.Numerics;

namespace Partsy.Diagnostics;

/// <summary>
/// How the car test scene lays its groups out in an area: groups side by side in rows, the cars of a group next to
/// each other with the model's name below. The number of groups per row is the one that shows the cars largest.
/// </summary>
public readonly record struct CarTestGrid(int GroupsPerRow, int Rows, Vector2 Cell, float Scale)
{
    /// <summary>Share of a cell the largest car may fill.</summary>
    public const float Fill = 0.9f;

    /// <param name="groups">groups of cars</param>
    /// <param name="perGroup">cars in the largest group</param>
    /// <param name="area">the area to fill, canvas units</param>
    /// <param name="car">the largest car's size at scale 1</param>
    /// <param name="label">height of the name line under each row</param>
    public static CarTestGrid Fit(int groups, int perGroup, Vector2 area, Vector2 car, float label)
    {
        groups = Math.Max(1, groups);
        perGroup = Math.Max(1, perGroup);
        var best = default(CarTestGrid);
        for (int g = 1; g <= groups; g++)
        {
            int rows = (groups + g - 1) / g;
            var cell = new Vector2(area.X / (g * perGroup), area.Y / rows - label);
            float scale = Fill * MathF.Min(cell.X / MathF.Max(1, car.X), cell.Y / MathF.Max(1, car.Y));
            if (scale > best.Scale)
            {
                best = new CarTestGrid(g, rows, cell, scale);
            }
        }
        return best;
    }

    /// <summary>Height of a row: its cars and its name line.</summary>
    public float RowHeight(float label) => Cell.Y + label;

    /// <summary>Where car <paramref name="k"/> of group <paramref name="group"/> stands on the ground, from the area's top left (y down).</summary>
    public Vector2 Ground(int group, int k, int perGroup, float label)
    {
        int row = group / GroupsPerRow;
        int col = group % GroupsPerRow;
        float x = (col * perGroup + k + 0.5f) * Cell.X;
        float y = row * RowHeight(label) + Cell.Y * (0.5f + Fill / 2);
        return new Vector2(x, y);
    }

    /// <summary>The centre of a group's name line, from the area's top left (y down).</summary>
    public Vector2 Label(int group, int perGroup, float label)
    {
        int row = group / GroupsPerRow;
        int col = group % GroupsPerRow;
        return new Vector2((col + 0.5f) * perGroup * Cell.X, row * RowHeight(label) + Cell.Y + label / 2);
    }
}
