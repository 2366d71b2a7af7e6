using System.Text;

namespace Partsy.Engine.Rendering;

/// <summary>
/// A copy of one frame's recorded screen draws (quads, texts and the textures they use), kept beside the benchmark
/// so the frame can be replayed later. Capturing again reuses the arrays.
/// </summary>
public sealed class FrameRecording
{
    private DrawCommand[] _draws = [];
    private TextRecord[] _texts = [];
    private byte[] _textBytes = [];

    public Maths.Color Clear { get; private set; }

    public int DrawCount { get; private set; }
    public int TextCount { get; private set; }

    public ReadOnlySpan<DrawCommand> Draws => _draws.AsSpan(0, DrawCount);
    public ReadOnlySpan<TextRecord> Texts => _texts.AsSpan(0, TextCount);

    /// <summary>The textures the draws use, as tracked when the frame was captured.</summary>
    public Dictionary<int, Graphics.TrackedTexture> Textures { get; } = new();

    public string TextOf(in TextRecord t) => Encoding.UTF8.GetString(_textBytes, t.Offset, t.Length);

    /// <summary>Copies the frame <see cref="Graphics"/> recorded last.</summary>
    public void CaptureFromGraphics()
    {
        var draws = Graphics.Recorded;
        var texts = Graphics.RecordedTexts;
        var bytes = Graphics.RecordedTextBytes;
        Ensure(ref _draws, draws.Length);
        Ensure(ref _texts, texts.Length);
        Ensure(ref _textBytes, bytes.Length);
        draws.CopyTo(_draws);
        texts.CopyTo(_texts);
        bytes.CopyTo(_textBytes);
        Clear = Graphics.FrameClear;
        DrawCount = draws.Length;
        TextCount = texts.Length;
        Textures.Clear();
        foreach (ref readonly var d in draws)
        {
            if (d.TextureId != 0 && !Textures.ContainsKey(d.TextureId) && Graphics.TryGetTracked(d.TextureId, out var t))
            {
                Textures[d.TextureId] = t;
            }
        }
    }

    private static void Ensure<T>(ref T[] a, int n)
    {
        if (a.Length < n)
        {
            a = new T[Math.Max(n, a.Length * 2)];
        }
    }
}
