/*
 * Plays one generated clip through a real sound device and follows each playback by the number
 * Play returns. Three playbacks share the clip, two that end by themselves and one that loops
 * until stopped, and the clip is released last. The test runs only when an environment variable
 * asks for it.
 */
using System.Diagnostics;
using Partsy.Engine.Audio;
using Partsy.Engine.Raylib;

namespace Partsy.Engine.Raylib.Tests;

/// <summary>Runs only with PARTSY_AUDIO_TEST=1: it opens the machine's (or a null ALSA) sound device.</summary>
public sealed class AudioDeviceFactAttribute : FactAttribute
{
    public AudioDeviceFactAttribute()
    {
        // Setting Skip in the constructor makes xunit report the test as skipped; no value but
        // exactly 1 enables it.
        if (Environment.GetEnvironmentVariable("PARTSY_AUDIO_TEST") != "1")
        {
            Skip = "set PARTSY_AUDIO_TEST=1 to play through a sound device";
        }
    }
}

public class RaylibAudioBackendTests
{
    [AudioDeviceFact]
    public void Short_clips_play_overlap_loop_and_end()
    {
        string dir = Directory.CreateTempSubdirectory("partsy-audio").FullName;
        try
        {
            string path = Path.Combine(dir, "beep.wav");
            File.WriteAllBytes(path, Partsy.Engine.Tests.Storage.AssetFixture.Wav(0.3f, toneHz: 440, rate: 22050));
            using var backend = new RaylibAudioBackend();
            Console.WriteLine($"audio device ready: {backend.Ready}");

            var clip = backend.LoadClip(path, "beep");
            Assert.NotNull(clip);
            Assert.Equal(0.3f, clip.Length, 2);

            // The same clip is started three times without waiting, so each playback needs its own
            // number to be asked about and stopped separately.
            int first = backend.Play(clip, 1, loop: false);
            int second = backend.Play(clip, 0.5f, loop: false);
            int looped = backend.Play(clip, 0.5f, loop: true);
            Assert.True(backend.IsPlaying(first));
            Assert.True(backend.IsPlaying(second));
            Assert.True(backend.IsPlaying(looped));

            var clock = Stopwatch.StartNew();
            // The clip lasts 0.3 s, so the 3 s limit is reached only if a playback fails to end;
            // the asserts below then fail instead of the test hanging.
            while ((backend.IsPlaying(first) || backend.IsPlaying(second)) && clock.Elapsed.TotalSeconds < 3)
            {
                Thread.Sleep(10);
                backend.Update(0.01f);
            }
            Assert.False(backend.IsPlaying(first));
            Assert.False(backend.IsPlaying(second));
            // Both single plays have run out by now, so a playback still going shows that the loop
            // started over.
            Assert.True(backend.IsPlaying(looped));

            backend.Stop(looped);
            Assert.False(backend.IsPlaying(looped));
            backend.ReleaseClip(clip);
            Assert.True(clip.Released);
            // Playing a released clip gives 0, the number for no playback, and does not throw.
            Assert.Equal(0, backend.Play(clip, 1, false));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
