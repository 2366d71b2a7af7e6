/*
 * Checks how NativeSoundAndroid counts references to sounds, using a fake pool that writes each
 * call down as text. One sequence of loads, plays and unloads runs through the static class, and
 * the recorded calls are then compared as a whole, so an extra or missing pool call fails the
 * test.
 */
using Partsy.Audio;
using Partsy.Platform;

namespace Partsy.Tests.Audio;

public class NativeSoundTests : GameFixture
{
    private sealed class FakePool : ISoundPool
    {
        public readonly List<string> Calls = new();
        public int NextId = 1;

        public void Create(int maxStreams) => Calls.Add($"create {maxStreams}");

        public int Load(string fullName)
        {
            Calls.Add("load " + fullName);
            // Names containing "missing" get 0, which stands for a failed load; other loads get
            // ids from 1 upwards.
            return fullName.Contains("missing") ? 0 : NextId++;
        }

        public int Play(int id, float l, float r, int priority, int loop, float rate)
        {
            Calls.Add($"play {id} {l} {r} {priority} {loop} {rate}");
            return 1;
        }

        public void Unload(int id) => Calls.Add($"unload {id}");
    }

    [Fact]
    public void Reference_counts_share_one_load_and_release_at_zero()
    {
        var pool = new FakePool();
        // Pool is static, so the fake stays in use until the last line of the test puts a
        // DesktopSoundPool there.
        NativeSoundAndroid.Pool = pool;
        NativeSoundAndroid.Ini();
        NativeSoundAndroid.Load("Vellosound/btn.ogg");
        NativeSoundAndroid.Load("Vellosound/btn.ogg");
        // Two loads made the count 2; this takes it to 1, so the sound must still play.
        NativeSoundAndroid.Unload("Vellosound/btn.ogg");
        NativeSoundAndroid.Play("Vellosound/btn.ogg");
        NativeSoundAndroid.Unload("Vellosound/btn.ogg");
        // One unload more than there were loads: it must not reach the pool, nor may the play
        // after it.
        NativeSoundAndroid.Unload("Vellosound/btn.ogg");
        NativeSoundAndroid.Play("Vellosound/btn.ogg");
        NativeSoundAndroid.Load("missing.ogg");
        NativeSoundAndroid.Play("missing.ogg");
        NativeSoundAndroid.Unload("missing.ogg");
        Assert.Equal(["create 16", "load Vellosound/btn.ogg", "play 1 1 -1 1 0 1", "unload 1", "load missing.ogg"], pool.Calls);
        NativeSoundAndroid.Pool = new DesktopSoundPool();
    }
}
