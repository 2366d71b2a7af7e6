namespace Partsy.Engine.Audio;

/// <summary>The current sound backend and the one master volume.</summary>
public static class AudioSystem
{
    public static IAudioBackend? Backend { get; set; }

    public static void Update(float realDelta) => Backend?.Update(realDelta);
}
