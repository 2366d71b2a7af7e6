/*
 * Turns catalogue entries into encoded files, several at a time, and records them in a manifest.
 * Run gives each entry to Make, which renders once and then loops over mastering, encoding,
 * decoding and checking until the decoded file meets its limits. A file replaces its target only
 * after passing. The manifest and the size report follow only if no entry failed; otherwise the
 * errors are logged and the old manifest stays, though sounds that passed are already in place.
 */
using Partsy.SoundGen.Catalogue;
using Partsy.SoundGen.Mastering;
using Partsy.SoundGen.Output;
using Partsy.SoundGen.Synthesis;

namespace Partsy.SoundGen;

/// <summary>Renders, masters, encodes and checks every catalogue sound, then writes the manifest.</summary>
public sealed class Generator(string assetsDir, OggEncoder encoder, string? keepWavDir, TextWriter log)
{
    /// <summary>The encoded file's peak must stay below this (decoding can overshoot the sample peak a little).</summary>
    public const double EncodedPeakLimitDb = -1.0;

    /// <summary>
    /// Returns 0 when all entries were made and 1 when any failed, in the manner of a process exit
    /// code.
    /// </summary>
    public int Run(IReadOnlyList<SoundEntry> entries)
    {
        // Each worker writes only its own slot, so no lock is needed and the manifest keeps the
        // order of the entries whichever finishes first.
        var results = new ManifestEntry[entries.Count];
        var failures = new List<string>();
        Parallel.For(0, entries.Count, i =>
        {
            // Caught per entry, so one bad sound does not stop the rest and a single run reports
            // every failure.
            try
            {
                results[i] = Make(entries[i], i + 1);
            }
            catch (Exception e)
            {
                // List is not safe for concurrent adds, unlike the separate array slots above.
                lock (failures)
                {
                    failures.Add($"{entries[i].File}: {e.Message}");
                }
            }
        });
        foreach (var f in failures)
        {
            log.WriteLine($"error: {f}");
        }
        if (failures.Count > 0)
        {
            return 1;
        }
        var manifest = new Manifest(Audio.Rate, "tools/Partsy.SoundGen", results);
        string manifestPath = Path.Combine(assetsDir, SoundCatalogue.ManifestFile);
        Directory.CreateDirectory(Path.GetDirectoryName(manifestPath)!);
        File.WriteAllText(manifestPath, manifest.ToJson());
        Report(results);
        return 0;
    }

    private ManifestEntry Make(SoundEntry entry, int serial)
    {
        var rendered = entry.Render();
        double ceiling = SoundEntry.CeilingDb;
        string target = Path.Combine(assetsDir, entry.File);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // The process id and serial keep temporary names apart between parallel workers and
        // between runs at the same time.
        string wav = keepWavDir is null
            ? Path.Combine(Path.GetTempPath(), $"partsy-soundgen-{Environment.ProcessId}-{serial}.wav")
            : Path.Combine(keepWavDir, Path.ChangeExtension(entry.File, ".wav"));
        Directory.CreateDirectory(Path.GetDirectoryName(wav)!);
        // Encoded beside the target and moved into place only once every check holds, so a
        // failed run leaves the committed file as it was.
        string encoded = target + ".part";
        try
        {
            double quality = entry.Quality;
            // Seam and peak retries share these 12 attempts. In steps of 0.25, music climbs from
            // quality 4 to 6 in eight; ambient loops, from 3, would use all twelve.
            for (int attempt = 0; attempt < 12; attempt++)
            {
                // Masters a fresh copy each time, so a retry starts from the raw render and not
                // from audio already mastered.
                var (audio, _) = Master.Apply(Copy(rendered), entry.Settings(ceiling));
                // A loop is judged before encoding, since a bad seam in the render itself cannot
                // be cured by another quality. One-shots are judged on the decoded file instead.
                if (entry.Loop && EdgeChecks.Problem(audio, loop: true) is { } design)
                {
                    throw new InvalidDataException(design);
                }
                WavWriter.Write(wav, audio, serial);
                encoder.Encode(wav, encoded, quality, serial);
                var decoded = OggDecoder.Read(encoded);
                // An added or lost sample would open a gap in a loop, and the drift check below
                // needs matching channels.
                if (decoded.Length != audio.Length || decoded.ChannelCount != audio.ChannelCount)
                {
                    throw new InvalidDataException($"decoded {decoded.Length} samples in {decoded.ChannelCount} channels, wrote {audio.Length} in {audio.ChannelCount}");
                }
                if (!entry.Loop && EdgeChecks.Problem(decoded, loop: false) is { } edge)
                {
                    throw new InvalidDataException(edge);
                }
                // The encoder's errors at the two ends of a loop meet as a small step; a slightly
                // different quality gives different errors, so step up until the seam holds.
                if (entry.Loop && EdgeChecks.SeamDrift(audio, decoded) > EdgeChecks.MaxSeamDrift && quality < 6)
                {
                    quality += 0.25;
                    continue;
                }
                // The encoder may lift a peak a little; when it does, master again under a lower ceiling.
                double peak = Levels.PeakDb(decoded);
                if (peak >= EncodedPeakLimitDb)
                {
                    // Lowers the ceiling by the overshoot plus 0.2 dB of margin: a decoded peak of
                    // -0.7 is 0.3 over the limit, so a ceiling of -1.5 becomes -2.0.
                    ceiling -= peak - EncodedPeakLimitDb + 0.2;
                    continue;
                }
                // Reached with too much drift only once quality is at 6, where the retry above no
                // longer applies.
                if (entry.Loop && EdgeChecks.SeamDrift(audio, decoded) > EdgeChecks.MaxSeamDrift)
                {
                    throw new InvalidDataException($"the encoded loop's seam moves by {EdgeChecks.SeamDrift(audio, decoded):0.0000}");
                }
                File.Move(encoded, target, overwrite: true);
                return new ManifestEntry(
                    entry.File.Replace('\\', '/'),
                    entry.Resource,
                    entry.Kind.ToString().ToLowerInvariant(),
                    entry.Loop,
                    decoded.ChannelCount,
                    Math.Round(decoded.Seconds, 3),
                    Math.Round(Loudness.WeightedRmsDb(decoded), 2),
                    Math.Round(Levels.RmsDb(decoded), 2),
                    Math.Round(peak, 2),
                    quality,
                    entry.Purpose);
            }
            throw new InvalidDataException("could not meet the peak and seam limits after encoding");
        }
        finally
        {
            // After a successful move this file is gone, and File.Delete ignores a missing file.
            File.Delete(encoded);
            if (keepWavDir is null)
            {
                File.Delete(wav);
            }
        }
    }

    private static Audio Copy(Audio a) => new(a.Channels.Select(c => (float[])c.Clone()).ToArray());

    /// <summary>
    /// Reads sizes from disk, so it must run after every file has been moved into place.
    /// </summary>
    private void Report(IReadOnlyList<ManifestEntry> results)
    {
        long total = 0;
        foreach (var r in results)
        {
            long size = new FileInfo(Path.Combine(assetsDir, r.File)).Length;
            total += size;
            log.WriteLine($"{r.File,-32} {r.Seconds,7:0.000} s  {r.Channels} ch  loudness {r.LoudnessDb,6:0.0} dB  RMS {r.RmsDb,6:0.0} dB  peak {r.PeakDb,5:0.0} dB  {size / 1024.0,7:0.0} KiB");
        }
        log.WriteLine($"{results.Count} sounds, {total / 1024.0 / 1024.0:0.00} MiB");
    }
}
