/*
 * Exercises audio sources against a silent backend, with time advanced by hand so that each clip
 * position is known exactly. A test gets a source from the Source helper, starts it, moves the
 * clock with _frames.Tick and compares the source's view (IsPlaying, Time) with the backend's
 * (PlayingCount, VolumeOf, MasterVolume). The backend and the listener volume are static state, so
 * a test that replaces one changes it for whatever runs next in the process.
 */
using Partsy.Engine.Audio;
using Partsy.Engine.Scene;
using Partsy.Engine.Tests.Animation;

namespace Partsy.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so summed frame times compare without a tolerance:
    /// 3 frames give 0.375 and 4 give 0.5, the whole length of _pop.
    /// </summary>
    private const double Dt = 0.125;

    private readonly EngineFrames _frames = new();
    private readonly AudioClip _pop = new("pop", 0.5f, 0);

    /// <summary>
    /// Builds a source that stays silent until the test calls Play, because PlayOnAwake is turned
    /// off here; a null clip means _pop.
    /// </summary>
    private AudioSource Source(AudioClip? clip = null, bool loop = false)
    {
        var go = new GameObject("speaker");
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = clip ?? _pop;
        s.Loop = loop;
        return s;
    }

    /// <summary>
    /// The looping row runs for 10 × 0.125 = 1.25 s, which is two whole passes of the 0.5 s clip
    /// plus 0.25 s into the third.
    /// </summary>
    [Theory]
    [InlineData(false, 3, true, 0.375f)]
    [InlineData(false, 4, false, 0f)]
    [InlineData(true, 10, true, 0.25f)]
    public void A_voice_plays_for_the_clip_length_unless_it_loops(bool loop, int frames, bool playing, float time)
    {
        var s = Source(loop: loop);
        s.Play();
        Assert.True(s.IsPlaying);

        _frames.Tick(frames, Dt);

        Assert.Equal(playing, s.IsPlaying);
        Assert.Equal(time, s.Time);
    }

    [Fact]
    public void The_master_volume_carries_over_to_a_new_backend_and_old_voices_read_as_ended()
    {
        var s = Source(loop: true);
        s.Play();
        AudioListener.Volume = 0.25f;
        Assert.Equal(0.25f, _frames.Audio.MasterVolume);

        var next = new NullAudioBackend();
        AudioSystem.Backend = next;
        Assert.Equal(0.25f, next.MasterVolume);
        // The voice was started on the replaced backend, so the source has to notice that the new
        // one doesn't know it; otherwise a looping source would claim to play for good.
        Assert.False(s.IsPlaying);

        AudioListener.Volume = 0;
        s.Play();
        Assert.Equal(0f, next.MasterVolume);
        Assert.True(s.IsPlaying);
        Assert.Equal(1, next.PlayingCount);

        // Volumes above 1 are cut to 1 on their way to the backend.
        AudioListener.Volume = 2;
        Assert.Equal(1f, next.MasterVolume);
    }

    /// <summary>
    /// The rows that use the parent rely on the test having called SetParent before it runs the
    /// action.
    /// </summary>
    public static TheoryData<string, Action<AudioSource>> Endings => new()
    {
        { "destroy the source", static s => EngineObject.Destroy(s) },
        { "destroy its object", static s => EngineObject.Destroy(s.GameObject) },
        { "destroy its parent", static s => EngineObject.Destroy(s.Transform.Parent!.GameObject) },
        { "hide its parent", static s => s.Transform.Parent!.GameObject.SetActive(false) },
        { "disable it", static s => s.Enabled = false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_source_that_goes_away_stops_all_its_voices(string how, Action<AudioSource> end)
    {
        var parent = new GameObject("holder");
        var s = Source(loop: true);
        s.Transform.SetParent(parent.Transform);
        s.Play();
        s.PlayOneShot(_pop);
        s.PlayOneShot(_pop);
        Assert.Equal(3, _frames.Audio.PlayingCount);

        // One tick follows, since destruction may take effect with the frame. At 0.125 s it is too
        // short for the 0.5 s one-shots to run out, so a count of zero can't come from clips that
        // simply finished.
        end(s);
        _frames.Tick(1, Dt);

        Assert.True(_frames.Audio.PlayingCount == 0, how);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_copy_starts_silent_and_leaves_the_original_playing()
    {
        var s = Source(loop: true);
        s.Play();

        var copy = EngineObject.Instantiate(s);
        // Destroying the copy is the real check: had it taken over the original's voice, its end
        // would silence the original too.
        EngineObject.Destroy(copy.GameObject);
        _frames.Tick(1, Dt);

        Assert.False(copy.IsPlaying);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Volume_and_mute_reach_the_voices_at_once()
    {
        var s = Source(loop: true);
        s.Volume = 0.5f;
        s.Play();
        s.PlayOneShot(_pop, 0.5f);
        // The silent backend numbers voices from 1 in the order they start.
        int[] voices = [1, 2];
        Assert.Equal(0.5f, _frames.Audio.VolumeOf(voices[0]));
        // A one-shot's own scale multiplies the source volume: 0.5 × 0.5 = 0.25, and 1 × 0.5 = 0.5
        // after the change below.
        Assert.Equal(0.25f, _frames.Audio.VolumeOf(voices[1]));

        s.Mute = true;
        Assert.Equal(0f, _frames.Audio.VolumeOf(voices[0]));
        Assert.Equal(0f, _frames.Audio.VolumeOf(voices[1]));
        Assert.True(s.IsPlaying);

        s.Mute = false;
        s.Volume = 1;
        Assert.Equal(1f, _frames.Audio.VolumeOf(voices[0]));
        Assert.Equal(0.5f, _frames.Audio.VolumeOf(voices[1]));
    }

    [Fact]
    public void A_paused_voice_holds_its_place()
    {
        var s = Source();
        s.Play();
        _frames.Tick(1, Dt);
        s.Pause();
        // Eight paused frames are a full second, twice the clip, so a voice that kept running
        // would have ended. After UnPause the remaining 0.375 s takes exactly three frames.
        _frames.Tick(8, Dt);
        Assert.False(s.IsPlaying);
        Assert.Equal(0.125f, s.Time);

        s.UnPause();
        Assert.True(s.IsPlaying);
        _frames.Tick(3, Dt);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_object_is_shown()
    {
        var go = new GameObject("ambient");
        // The object is hidden first so that the clip and loop flag are in place before anything
        // can wake the source.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = _pop;
        s.Loop = true;
        Assert.False(s.IsPlaying);

        go.SetActive(true);
        Assert.True(s.IsPlaying);
        go.SetActive(false);
        Assert.Equal(0, _frames.Audio.PlayingCount);
    }
}
