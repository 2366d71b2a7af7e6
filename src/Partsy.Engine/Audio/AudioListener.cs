namespace Partsy.Engine.Audio;

/// <summary>The one master volume of all sound output (0..1); it stays when the backend is replaced.</summary>
public static class AudioListener
{
    private static float _volume = 1f;

    public static float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            if (AudioSystem.Backend is { } b)
            {
                b.MasterVolume = _volume;
            }
        }
    }
}
