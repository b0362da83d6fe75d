/*
 * Turns painter calls into data, so a test can draw widgets without a window and then inspect what
 * was drawn. Each drawing or clip call appends one command to a shared list, so list order is
 * drawing order, and the text queries search that list. Clip calls also move a depth counter,
 * which is back at zero once pushes and pops balance. Commands pile up across frames until
 * cleared.
 */
using System.Numerics;

namespace Rollway.Engine;

/// <summary>A painter for tests: keeps every call as a <see cref="PaintCommand"/> and measures text like <see cref="NullPainter"/>.</summary>
public class RecordingPainter : IUiPainter
{
    public List<PaintCommand> Commands { get; } = new();

    /// <summary>Depth of clips pushed and not yet popped.</summary>
    public int ClipDepth { get; private set; }

    /// <summary>
    /// Call it between walks, not inside a pushed clip: the depth returns to 0, so the pop still to
    /// come would throw.
    /// </summary>
    public void Clear()
    {
        Commands.Clear();
        ClipDepth = 0;
    }

    /// <summary>The text commands, in drawing order.</summary>
    public List<PaintCommand> Texts() => Commands.FindAll(c => c.Kind == PaintKind.Text);

    /// <summary>The first text command drawing exactly <paramref name="text"/>; throws when there is none.</summary>
    public PaintCommand TextCommand(string text) =>
        Commands.Find(c => c.Kind == PaintKind.Text && c.Text == text) is { Kind: PaintKind.Text } found
            ? found
            : throw new InvalidOperationException($"no text \"{text}\" was drawn; drawn: {string.Join(" | ", Texts().ConvertAll(t => t.Text))}");

    /// <summary>
    /// Compares the whole string, case included; a wrapped label records one command per line, so
    /// its full text is not found.
    /// </summary>
    public bool DrewText(string text) => Commands.Exists(c => c.Kind == PaintKind.Text && c.Text == text);

    public virtual void FillRect(Rect rect, Color color, float cornerRadius = 0f) =>
        Commands.Add(new PaintCommand { Kind = PaintKind.FillRect, Rect = rect, Color = color, CornerRadius = cornerRadius });

    public virtual void StrokeRect(Rect rect, Color color, float thickness, float cornerRadius = 0f) =>
        Commands.Add(new PaintCommand { Kind = PaintKind.StrokeRect, Rect = rect, Color = color, Thickness = thickness, CornerRadius = cornerRadius });

    public virtual void DrawText(string text, Vector2 position, float size, Color color) => DrawText(text, position, size, color, false);

    /// <summary>
    /// Replaces the interface's two-pass bold, so bold text is one command with its flag set.
    /// Character-span calls also land here, as the interface default makes a string first.
    /// </summary>
    public virtual void DrawText(string text, Vector2 position, float size, Color color, bool bold) =>
        Commands.Add(new PaintCommand { Kind = PaintKind.Text, Text = text, Position = position, Size = size, Color = color, Bold = bold });

    /// <summary>
    /// Four characters at size 20 measure 40 by 20.
    /// </summary>
    public virtual Vector2 MeasureText(string text, float size) => NullPainter.Measure(text, size);

    /// <summary>Like the regular face unless a test's painter says otherwise.</summary>
    public virtual Vector2 MeasureText(string text, float size, bool bold) => MeasureText(text, size);

    public virtual void DrawTexture(Texture2D texture, Rect rect, Color tint, Rect uv) =>
        Commands.Add(new PaintCommand { Kind = PaintKind.Texture, Texture = texture, Rect = rect, Color = tint, Uv = uv });

    public virtual void FillRadial(Rect rect, float fill, Color color) =>
        Commands.Add(new PaintCommand { Kind = PaintKind.Radial, Rect = rect, Fill = fill, Color = color });

    public virtual void PushClip(Rect rect)
    {
        ClipDepth++;
        Commands.Add(new PaintCommand { Kind = PaintKind.PushClip, Rect = rect });
    }

    public virtual void PopClip()
    {
        // Checked before anything changes, so a failed pop leaves depth and list as they were.
        if (ClipDepth == 0) throw new InvalidOperationException("clip popped more often than pushed");
        ClipDepth--;
        Commands.Add(new PaintCommand { Kind = PaintKind.PopClip });
    }
}
