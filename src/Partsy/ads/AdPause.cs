using Partsy.Audio;
using Partsy.Engine.Audio;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Timing;

namespace Partsy.Ads;

/// <summary>
/// What a full-screen ad does to the game while it is open: game time stops and the sound goes quiet; afterwards
/// time runs again and the sound comes back if the switch is on. The stored sound switch is never touched, so a
/// game that ends while an ad is open starts with its sound as the parent left it.
/// </summary>
public static class AdPause
{
    /// <summary>Stops game time and silences the sound; returns whether the sound was on.</summary>
    public static bool Begin()
    {
        bool soundOn = AudioController.isSoundOn();
        Time.TimeScale = 0;
        AudioListener.Volume = 0;
        Debug.Log("ads: game time paused, sound off");
        return soundOn;
    }

    /// <summary>Time runs again; the sound comes back when it was on before.</summary>
    public static void End(bool soundWasOn)
    {
        if (soundWasOn)
        {
            AudioListener.Volume = 1;
        }
        Time.TimeScale = 1;
        Debug.Log(soundWasOn ? "ads: game time runs, sound on again" : "ads: game time runs, sound stays off");
    }
}
