/*
 * Checks that a sound's length can be had from its Ogg pages without decoding it. One test
 * measures each shipped .ogg file and compares the result with the NVorbis decoder's; the other
 * feeds in small streams assembled by Page and Identification, including ones that must give null.
 * The length is the last usable granule position divided by the sample rate.
 */
using System.Buffers.Binary;
using Partsy.Engine.Audio;
using Partsy.Engine.Storage;

namespace Partsy.Engine.Tests.Audio;

/// <summary>A Vorbis file's length from its pages: the same as the decoder's for every sound the game ships.</summary>
public class OggLengthTests
{
    public static TheoryData<string> GameSounds()
    {
        // Resolve must find the assets folder, or listing the test cases fails. Paths are stored
        // relative to it, which keeps test names the same on each machine, and the test joins them
        // to the root again.
        var root = Assets.Resolve(null, AppContext.BaseDirectory, Directory.GetCurrentDirectory())!;
        var data = new TheoryData<string>();
        foreach (var f in Directory.EnumerateFiles(root, "*.ogg", SearchOption.AllDirectories).Order())
        {
            data.Add(Path.GetRelativePath(root, f));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void A_game_sound_measures_as_the_decoder_measures_it(string file)
    {
        var path = Path.Combine(Assets.Resolve(null, AppContext.BaseDirectory, Directory.GetCurrentDirectory())!, file);
        using var reader = new NVorbis.VorbisReader(path);

        Assert.Equal(reader.TotalTime.TotalSeconds, OggLength.Of(path)!.Value, 0.001);
    }

    /// <summary>An Ogg page: its header (one segment per 255 bytes of the packet) and the packet.</summary>
    private static byte[] Page(long granule, uint serial, byte[] packet)
    {
        // A packet of 300 bytes needs 300 / 255 + 1 = 2 segments, of 255 and 45. One of exactly
        // 255 also gets 2, of 255 and 0, because a segment shorter than 255 is what marks the
        // packet's end.
        int segments = packet.Length / 255 + 1;
        var page = new byte[27 + segments + packet.Length];
        "OggS"u8.CopyTo(page);
        // The header fields not set here, such as the sequence number and checksum, stay zero.
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), serial);
        page[26] = (byte)segments;
        for (int i = 0; i < segments; i++)
        {
            page[27 + i] = (byte)(i < segments - 1 ? 255 : packet.Length % 255);
        }
        packet.CopyTo(page, 27 + segments);
        return page;
    }

    /// <summary>
    /// The codec name must be six characters to fill bytes 1 to 6, hence "opusxx" in the case that
    /// isn't Vorbis.
    /// </summary>
    private static byte[] Identification(string codec = "vorbis", uint rate = 22050)
    {
        var id = new byte[30];
        id[0] = 1;
        System.Text.Encoding.ASCII.GetBytes(codec).CopyTo(id, 1);
        id[11] = 1;
        BinaryPrimitives.WriteUInt32LittleEndian(id.AsSpan(12), rate);
        return id;
    }

    /// <summary>
    /// Expected values are granule / rate: 44100 / 22050 = 2 s. A granule of -1 says that no packet
    /// ends on the page, so the one before it counts, 11025 / 22050 = 0.5 s. The page with serial 8
    /// belongs to another stream and is passed over, leaving 22050 / 22050 = 1 s.
    /// </summary>
    public static TheoryData<string, byte[], float?> Streams => new()
    {
        { "two seconds at 22,050 Hz", [.. Page(0, 7, Identification()), .. Page(22050, 7, new byte[300]), .. Page(44100, 7, new byte[40])], 2f },
        { "a last page where no packet ends", [.. Page(0, 7, Identification()), .. Page(11025, 7, new byte[300]), .. Page(-1, 7, new byte[40])], 0.5f },
        { "another stream's page at the end", [.. Page(0, 7, Identification()), .. Page(22050, 7, new byte[10]), .. Page(99999, 8, new byte[10])], 1f },
        { "not vorbis", [.. Page(0, 7, Identification("opusxx")), .. Page(48000, 7, new byte[10])], null },
        { "no sample rate", [.. Page(0, 7, Identification(rate: 0)), .. Page(48000, 7, new byte[10])], null },
        { "not an ogg file", "RIFF....WAVEfmt and so on, long enough to hold a header"u8.ToArray(), null },
        { "a first page cut short", Page(0, 7, Identification())[..20], null },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void A_stream_is_measured_from_its_pages_or_not_at_all(string what, byte[] file, float? seconds)
    {
        var length = OggLength.Of(file, file);

        // Two nulls compare equal, so a row expecting null passes just when no length was found.
        Assert.True(seconds == length, $"{what}: {length}");
    }
}
