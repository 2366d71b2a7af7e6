/*
 * Holds the whole sound catalogue to its rules: one test checks the file names and kinds, the
 * other renders and masters each entry and measures the result. New entries are covered without
 * touching the tests, since the cases come from the catalogue itself.
 */
using Partsy.SoundGen.Catalogue;
using Partsy.SoundGen.Mastering;
using Partsy.SoundGen.Synthesis;

namespace Partsy.SoundGen.Tests;

public class CatalogueTests
{
    /// <summary>
    /// Cases carry only the file name, and the test looks the entry up again with Single, which
    /// throws if two entries share a name.
    /// </summary>
    public static TheoryData<string> Files => new(SoundCatalogue.All.Select(e => e.File));

    [Fact]
    public void Files_are_unique_ogg_paths_in_the_native_folder_or_under_sounds()
    {
        var files = SoundCatalogue.All.Select(e => e.File).ToList();

        // Case is ignored because names differing only in case would collide on a case-insensitive
        // file system.
        Assert.Equal(files.Count, files.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.Contains("Vellosound/btn.ogg", files);
        Assert.All(SoundCatalogue.All, e =>
        {
            Assert.EndsWith(".ogg", e.File);
            Assert.DoesNotContain('\\', e.File);
            // Comparing two booleans checks both directions: native sounds must be in the native
            // folder, and others must not.
            Assert.Equal(e.Kind == SoundKind.Native, e.File.StartsWith(SoundCatalogue.NativeFolder + "/"));
            Assert.True(e.Kind == SoundKind.Native || e.File.StartsWith("Sounds/"), e.File);
            Assert.False(string.IsNullOrWhiteSpace(e.Purpose));
        });
        Assert.True(SoundCatalogue.All.Count(e => e.Kind == SoundKind.Music) >= 2);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_sound_renders_and_masters_cleanly(string file)
    {
        var entry = SoundCatalogue.All.Single(e => e.File == file);

        var (a, result) = Master.Apply(entry.Render(), entry.Settings());

        Assert.Equal(entry.Kind == SoundKind.Music ? 2 : 1, a.ChannelCount);
        Assert.True(result.PeakDb <= SoundEntry.CeilingDb + 1e-6, $"peak {result.PeakDb}");
        Assert.InRange(result.RmsDb, entry.TargetDb - 1.3, entry.TargetDb + 1.3);
        Assert.Null(EdgeChecks.Problem(a, entry.Loop));
        Assert.All(a.Channels, c => Assert.All(c, x => Assert.True(float.IsFinite(x))));
        if (entry.Loop)
        {
            // Music loops must last 30 to 60 seconds, other loops 3 to 60.
            Assert.InRange(a.Seconds, entry.Kind == SoundKind.Music ? 30 : 3, 60);
        }
        else
        {
            Assert.InRange(a.Seconds, 0.1, 4);
        }
    }
}
