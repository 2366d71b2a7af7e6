namespace Partsy.Engine.Diagnostics;

/// <summary>
/// Where the log window stands: how many of the newest lines it is scrolled back past. At 0 it follows the log;
/// scrolled back, it keeps showing the same lines while new ones arrive, until they fall out of the kept lines.
/// </summary>
public sealed class LogScroll
{
    /// <summary>Lines one notch of the mouse wheel scrolls.</summary>
    public const int LinesPerNotch = 3;

    private long _seen;

    /// <summary>Newest lines scrolled past; 0 shows the newest.</summary>
    public int Back { get; private set; }

    /// <summary>
    /// Takes a frame: <paramref name="written"/> lines written so far, <paramref name="kept"/> of them kept,
    /// <paramref name="visible"/> shown at once, the wheel (positive scrolls back to older lines) and key steps
    /// (positive: older).
    /// </summary>
    public void Update(long written, int kept, int visible, float wheel, int keySteps)
    {
        long back = Back;
        if (back > 0)
        {
            back += written - _seen;
        }
        _seen = written;
        back += (long)MathF.Round(wheel * LinesPerNotch) + keySteps;
        Back = (int)Math.Clamp(back, 0, Math.Max(0, kept - visible));
    }

    public void Reset()
    {
        Back = 0;
        _seen = 0;
    }
}
