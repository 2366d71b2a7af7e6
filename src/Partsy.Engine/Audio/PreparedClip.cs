namespace Partsy.Engine.Audio;

/// <summary>
/// What was read of a sound file off the main thread, ahead of its load: its length and, when the file was decoded
/// whole, its samples as interleaved 16-bit PCM.
/// </summary>
public sealed class PreparedClip(float length, short[]? samples = null, int channels = 0, int sampleRate = 0)
{
    public float Length { get; } = length;

    public short[]? Samples { get; } = samples;

    public int Channels { get; } = channels;

    public int SampleRate { get; } = sampleRate;
}
