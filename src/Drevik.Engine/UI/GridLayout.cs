/*
 * Lays active children out in equal cells, with the column count either fixed or derived from the
 * width. ArrangeChildren records the width it was given, and PreferredSize uses it to work out the
 * row count, so the preferred height follows a new width only after an arrange.
 */
using System.Numerics;

namespace Drevik.Engine.UI;

/// <summary>Places its children in cells of one size, row by row from the top left.</summary>
public class GridLayout : LayoutGroup
{
    /// <summary>
    /// NaN until the first arrange; PreferredSize then falls back to Rect.SizeDelta.X.
    /// </summary>
    private float m_lastWidth = float.NaN;

    public GridLayout(string name = "") : base(name)
    {
    }

    public Vector2 CellSize { get; set; } = new(100, 100);

    /// <summary>Columns per row; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }

    public override Vector2 PreferredSize
    {
        get
        {
            int count = 0;
            for (int i = 0; i < Children.Count; i++)
                if (Children[i].ActiveSelf)
                    count++;
            int columns = ColumnsFor(float.IsNaN(m_lastWidth) ? Rect.SizeDelta.X : m_lastWidth);
            // Rounds up: 7 children in 3 columns give 9 / 3 = 3 rows, and none give 0.
            int rows = (count + columns - 1) / columns;
            return Vector2.Max(MinSize, new Vector2(
                Padding.Left + Padding.Right + columns * CellSize.X + Math.Max(0, columns - 1) * Spacing,
                Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing));
        }
    }

    protected override void ArrangeChildren(LayoutRect content)
    {
        m_lastWidth = content.Width;
        int columns = ColumnsFor(content.Width);
        int index = 0;
        for (int i = 0; i < Children.Count; i++)
        {
            Widget child = Children[i];
            if (!child.ActiveSelf)
                continue;
            int column = index % columns, row = index / columns;
            Place(child, Padding.Left + column * (CellSize.X + Spacing), Padding.Top + row * (CellSize.Y + Spacing), CellSize);
            index++;
        }
    }

    private int ColumnsFor(float width)
    {
        if (Columns > 0)
            return Columns;
        float inner = width - Padding.Left - Padding.Right;
        // One spacing is added because n cells have n - 1 gaps: 320 inside, cells of 100 and
        // spacing 10 give 330 / 110 = 3. The minimum of 1 keeps the divisions by columns valid.
        return Math.Max(1, (int)((inner + Spacing) / (CellSize.X + Spacing)));
    }
}
