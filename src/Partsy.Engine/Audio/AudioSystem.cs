namespace Partsy.Engine.Audio;

/// <summary>
/// The current sound backend. A backend put in place takes over the master volume of <see cref="AudioListener"/>;
/// the host calls <see cref="Update"/> once per frame.
/// </summary>
public static class AudioSystem
{
    private static IAudioBackend? _backend;

    public static IAudioBackend? Backend
    {
        get => _backend;
        set
        {
            _backend = value;
            if (value is not null)
            {
                value.MasterVolume = AudioListener.Volume;
            }
        }
    }

    /// <summary>The backend, or a silent one made on first use so that sounds still have lengths without a host.</summary>
    public static IAudioBackend Current => _backend ?? (Backend = new NullAudioBackend());

    public static void Update(float realDelta) => _backend?.Update(realDelta);
}
