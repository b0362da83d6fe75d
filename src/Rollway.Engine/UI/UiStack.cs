namespace Rollway.Engine;

/// <summary>
/// Lines a widget object's active children up in a column (or a row): each takes its own height (width) from its
/// <see cref="UiRect.SizeDelta"/>, in child order, with spacing between; across the line each keeps its anchors.
/// </summary>
public sealed class UiStack : Component
{
    /// <summary>A row instead of a column.</summary>
    public bool Horizontal { get; set; }

    /// <summary>Gap between children, in reference units.</summary>
    public float Spacing { get; set; } = UiTheme.Spacing;

    /// <summary>Margin inside the parent on every side, in reference units.</summary>
    public float Padding { get; set; }

    /// <summary>The slot of the next child along the line, in pixels; <paramref name="cursor"/> moves past it.</summary>
    internal Rect Slot(Rect content, UiRect child, float scale, ref float cursor)
    {
        Rect slot;
        if (Horizontal)
        {
            float w = Math.Max(0f, child.SizeDelta.X * scale);
            slot = new Rect(cursor, content.Y, w, content.Height);
            cursor += w + Spacing * scale;
        }
        else
        {
            float h = Math.Max(0f, child.SizeDelta.Y * scale);
            slot = new Rect(content.X, cursor, content.Width, h);
            cursor += h + Spacing * scale;
        }
        return slot;
    }

    /// <summary>The child's rectangle in its slot: across the line as its anchors say, along it filling the slot.</summary>
    internal Rect Place(Rect slot, UiRect child, float scale)
    {
        var r = child.Compute(slot, scale);
        return Horizontal ? new Rect(slot.X, r.Y, slot.Width, r.Height) : new Rect(r.X, slot.Y, r.Width, slot.Height);
    }
}
