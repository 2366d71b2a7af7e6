using Partsy.Audio;
using Partsy.Engine.Audio;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Timing;

namespace Partsy.Ads;

/// <summary>
/// What a full-screen ad does to the game while it is open: game time stops and the sound goes quiet; when the last
/// open ad ends, time runs again and the sound comes back if it was on. The stored sound switch is never touched, so
/// a game that ends while an ad is open starts with its sound as the parent left it.
/// </summary>
public static class AdPause
{
    private static int _open;

    /// <summary>True while a full-screen ad is open.</summary>
    public static bool IsPaused => _open > 0;

    /// <summary>Stops game time and silences the sound; returns whether the sound switch is on.</summary>
    public static bool Begin()
    {
        bool soundOn = AudioController.isSoundOn();
        _open++;
        Time.TimeScale = 0;
        AudioListener.Volume = 0;
        Debug.Log("ads: game time paused, sound off");
        return soundOn;
    }

    /// <summary>One ad ends; after the last, time runs again and the sound comes back when it was on.</summary>
    public static void End(bool soundWasOn)
    {
        _open = Math.Max(0, _open - 1);
        if (_open > 0)
        {
            return;
        }
        if (soundWasOn)
        {
            AudioListener.Volume = 1;
        }
        Time.TimeScale = 1;
        Debug.Log(soundWasOn ? "ads: game time runs, sound on again" : "ads: game time runs, sound stays off");
    }

    internal static void Reset() => _open = 0;
}
