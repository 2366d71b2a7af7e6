using System.Text;
using Partsy.Engine.Rendering;

namespace Partsy.Engine.UI;

/// <summary>
/// The lines of a text broken to a width, measured at one font size, each kept as UTF-8 bytes so drawing allocates
/// nothing. Built again only when the text, the font, the size or the width change.
/// </summary>
internal sealed class TextLayout
{
    public readonly List<Line> Lines = new();

    public readonly record struct Line(byte[] Utf8, float Width)
    {
        /// <summary>The bytes without the trailing zero kept for backends that need one.</summary>
        public ReadOnlySpan<byte> Text => Utf8.AsSpan(0, Utf8.Length - 1);
    }

    public float LineHeight { get; private set; }
    public float Height => Lines.Count * LineHeight;
    public float MaxWidth { get; private set; }

    /// <summary>True when a word had to be cut because it was wider than the line.</summary>
    public bool BrokeWord { get; private set; }

    public void Build(string text, FontHandle? font, float size, float lineSpacing, float wrapWidth)
    {
        Lines.Clear();
        BrokeWord = false;
        MaxWidth = 0;
        var backend = Graphics.Backend;
        LineHeight = backend.MeasureText(font, "Ag", size).Y * lineSpacing;
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (wrapWidth <= 0 || float.IsInfinity(wrapWidth))
            {
                Emit(raw, Measure(raw, font, size));
                continue;
            }
            WrapParagraph(raw, font, size, wrapWidth);
        }
    }

    private void WrapParagraph(string paragraph, FontHandle? font, float size, float width)
    {
        var current = "";
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            if (Measure(candidate, font, size) <= width)
            {
                current = candidate;
                continue;
            }
            if (current.Length > 0)
            {
                Emit(current, Measure(current, font, size));
            }
            current = word;
            // A word wider than the line is cut where it stops fitting.
            while (current.Length > 1 && Measure(current, font, size) > width)
            {
                BrokeWord = true;
                int fit = 1;
                while (fit < current.Length - 1 && Measure(current[..(fit + 1)], font, size) <= width)
                {
                    fit++;
                }
                var head = current[..fit];
                Emit(head, Measure(head, font, size));
                current = current[fit..];
            }
        }
        Emit(current, Measure(current, font, size));
    }

    private static float Measure(string s, FontHandle? font, float size)
        => s.Length == 0 ? 0 : Graphics.Backend.MeasureText(font, s, size).X;

    private void Emit(string s, float width)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, 0);
        Lines.Add(new Line(bytes, width));
        MaxWidth = MathF.Max(MaxWidth, width);
    }
}
