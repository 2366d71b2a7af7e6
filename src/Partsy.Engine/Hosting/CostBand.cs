using Partsy.Engine.Rendering;

namespace Partsy.Engine.Hosting;

/// <summary>
/// The frames of one narrow band of cost: how many there were of each number of recorded draws, and one frame kept,
/// of the band's median number. The frames of a run through several scenes spread over many numbers at one cost, so
/// the most common of them can be a small share and no typical frame of that cost.
/// </summary>
internal sealed class CostBand
{
    /// <summary>Frames of the band by number of recorded draws.</summary>
    private int[] _shapes = new int[64];

    public FrameRecording Frame { get; } = new();

    /// <summary>Cost of the kept frame; negative until one is kept.</summary>
    public double Ms { get; set; } = -1;

    /// <summary>Recorded draws of the kept frame: the band's median number when it was taken.</summary>
    public int Shape { get; private set; } = -1;

    /// <summary>Frames in the band.</summary>
    public int Frames { get; private set; }

    /// <summary>Frames in the band with <see cref="Shape"/>'s number of draws.</summary>
    public int FramesOfShape => Shape >= 0 ? _shapes[Shape] : 0;

    /// <summary>
    /// Counts a frame of <paramref name="shape"/> draws; true when it has the band's median number and the kept frame
    /// does not (the frame is then to be kept in its place).
    /// </summary>
    public bool Count(int shape)
    {
        if (shape >= _shapes.Length)
        {
            Array.Resize(ref _shapes, Math.Max(shape + 1, _shapes.Length * 2));
        }
        Frames++;
        _shapes[shape]++;
        if (shape == Shape || shape != Median())
        {
            return false;
        }
        Shape = shape;
        return true;
    }

    /// <summary>The lower median of the band's numbers of draws.</summary>
    private int Median()
    {
        int half = (Frames + 1) / 2, seen = 0;
        for (int shape = 0; shape < _shapes.Length; shape++)
        {
            seen += _shapes[shape];
            if (seen >= half)
            {
                return shape;
            }
        }
        return _shapes.Length - 1;
    }
}
