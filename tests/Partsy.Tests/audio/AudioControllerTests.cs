/*
 * Checks the static AudioController and its play lists: the saved sound switch, which clip or list
 * wins when music is requested again, and the life of one-shots and ambient sounds. The
 * constructor loads an empty scene and calls Init, so each test starts with a ready controller.
 * Tests then act through its static methods and look at MusicSource, Ambients and
 * AudioListener.Volume, running frames where a clip has to end.
 */
using Partsy.Audio;
using Partsy.Engine.Audio;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;

namespace Partsy.Tests.Audio;

public class AudioControllerTests : GameFixture
{
    private readonly AudioClip _a = Clip("a", 2f);
    private readonly AudioClip _b = Clip("b", 2f);

    public AudioControllerTests()
    {
        Scenes.Register("S", () => { });
        // Makes a scene current before Init runs.
        Scenes.LoadNow("S");
        AudioController.Init();
    }

    [Fact]
    public void First_launch_is_sound_on_and_the_switch_survives_a_restart()
    {
        Assert.True(AudioController.isSoundOn());
        Assert.Equal(1f, AudioListener.Volume);
        AudioController.setSoundOn(false);
        Assert.Equal(0f, AudioListener.Volume);

        // A new process: the store is read again from disk.
        Prefs.Load(DataDir);
        AudioController.Reset();
        // Put back to full volume so that the 0 read after Init can come only from the saved
        // switch.
        AudioListener.Volume = 1;
        AudioController.Init();
        Assert.False(AudioController.isSoundOn());
        Assert.Equal(0f, AudioListener.Volume);
    }

    [Fact]
    public void Play_list_rules_current_next_and_one_sided_equality()
    {
        var two = new ListMusicConfig([_a, _b]);
        Assert.Same(_b, two.Current()); // a fresh list with repeat count 0 starts on its second track
        Assert.Same(_a, two.Next());

        var repeat = new ListMusicConfig([_a, _b]) { _countRepeatedBeforeNext = 1 };
        Assert.Same(_a, repeat.Current());
        // With a repeat count of 1 the first Current still gives the first track and the second
        // call moves on.
        Assert.Same(_b, repeat.Current());

        var subset = new ListMusicConfig([_a]);
        // Equality asks whether this list's clips are all in the other one: [a] is within [a, b],
        // but b is missing from [a].
        Assert.True(subset.Equals(two));
        Assert.False(two.Equals(subset));
        Assert.False(subset.Equals(null));
        Assert.False(subset.Equals(repeat)); // different repeat counts
    }

    [Fact]
    public void Same_or_subset_list_keeps_the_music_going_and_a_returning_list_keeps_its_position()
    {
        var list = new ListMusicConfig([_a, _b]);
        AudioController.PlayListMusic(list);
        var playing = AudioController.MusicSource!.Clip;
        AudioController.PlayListMusic(new ListMusicConfig([_a, _b]));
        // The clip playing is b, since a fresh list starts on its second track. Asking for a
        // changes nothing because a belongs to the current list.
        AudioController.PlayMusic(_a);
        Assert.Same(list, AudioController.CurrentList);
        Assert.Same(playing, AudioController.MusicSource.Clip);

        var other = new ListMusicConfig([Clip("c")]);
        AudioController.PlayListMusic(other);
        AudioController.PlayListMusic(new ListMusicConfig([_a, _b]));
        Assert.Same(list, AudioController.CurrentList); // the stored list, not the fresh copy
    }

    [Fact]
    public void Track_end_moves_to_the_next_clip()
    {
        AudioController.PlayListMusic(new ListMusicConfig([_a, _b]));
        Assert.Same(_b, AudioController.MusicSource!.Clip);
        Tick(130); // the 2 s track ends
        Assert.Same(_a, AudioController.MusicSource.Clip);
    }

    [Fact]
    public void One_shots_end_after_their_length_and_a_missing_clip_warns()
    {
        var src = AudioController.PlaySound(Clip("x", 0.5f), 0.5f);
        Assert.NotNull(src);
        Assert.Equal(0.5f, src!.Volume);
        // 40 frames are about 0.67 s, past the 0.5 s length of the clip, so the source has
        // destroyed itself.
        Tick(40);
        Assert.True(src.IsDestroyed);
        Assert.Null(AudioController.PlaySound(null, 1));
        Assert.Equal(1, Engine.Diagnostics.Debug.WarningCount);
    }

    [Fact]
    public void Ambient_plays_once_per_clip_and_stops()
    {
        AudioController.PlayAmbient(_a, 3f);
        // A second request for the same clip neither adds a source nor changes the volume, which
        // stays at the 1 that the requested 3 was limited to.
        AudioController.PlayAmbient(_a, 0.2f);
        Assert.Single(AudioController.Ambients);
        Assert.Equal(1f, AudioController.Ambients[0].Volume);
        AudioController.StopAmbient(_a);
        Tick();
        Assert.Empty(AudioController.Ambients);
    }

    [Fact]
    public void Volume_ramp_stops_one_step_short()
    {
        var seen = new List<float>();
        var it = AudioController.SoundVolume(0, 1, 0.25f);
        // Stepped by hand, without frames. Steps of 0.25 from 0 to 1 give four values, and the
        // target itself is never set.
        while (it.MoveNext())
        {
            seen.Add(AudioListener.Volume);
        }
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f], seen);
    }
}
