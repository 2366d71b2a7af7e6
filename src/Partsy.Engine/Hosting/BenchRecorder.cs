using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;

namespace Partsy.Engine.Hosting;

/// <summary>
/// Collects per-frame cost, allocations and draw calls, scene load times, start-up time and peak memory, and writes
/// them as JSON at the end of the run. The draws of a frame whose cost is the median go beside it: one frame is kept
/// for each narrow band of cost (2 % wide), of the band's median number of draws, and the band holding the median
/// gives its frame. The per-frame record is
/// bounded (<see cref="FrameSamples"/>, and the bands of cost a run can reach): a run of any length keeps the same
/// memory.
/// </summary>
public sealed class BenchRecorder(string path)
{
    private readonly FrameSamples _samples = new();
    private readonly Dictionary<string, (int Loads, double MaxMs, double TotalMs, int Frames)> _scenes = new();
    private readonly Dictionary<string, FrameBreakdown> _worstChangeFrames = new();
    private double _startupMs = -1;
    private double _firstSceneMs = -1;
    private double _firstSceneFrameMs;
    private int _firstSceneFrames;
    private double _firstSceneReadyMs = -1;
    private readonly Dictionary<int, CostBand> _bands = new();

    /// <summary>
    /// Frames after the first scene is shown that neither count in the percentiles (of a long run) nor give the kept
    /// draws; the frames before it (the start's cover, the first scene built behind it) do neither either: the start
    /// has figures of its own.
    /// </summary>
    public const int WarmupFrames = 30;

    /// <summary>The last frame of the warm-up: <see cref="WarmupFrames"/> after the first scene was shown.</summary>
    private long _warmupEnd = WarmupFrames;

    /// <summary>Relative width of a band of frame cost.</summary>
    private const double BandWidth = 1.02;

    public string Path { get; } = path;

    /// <summary>The collector's and the uploads' figures of the run.</summary>
    public BenchGc Gc { get; } = new();

    /// <summary>What the start's compiling ahead did, when it ended before the run's end.</summary>
    public WarmupReport? Warmup { get; set; }

    /// <summary>The compiler's share of the main thread in the frames after the start.</summary>
    public BenchJit Jit { get; } = new();

    /// <summary>What each frame of the start did until the first scene was shown.</summary>
    public StartFrames Start { get; } = new();

    public void MarkStartup()
    {
        if (_startupMs < 0)
        {
            _startupMs = StartupClock.Now;
        }
    }

    /// <summary>
    /// The first frame showing the first scene built, with no cover over it: "first_scene_ready_ms" from the
    /// process's start (the same as "startup_ms" where the first scene is built before the first frame).
    /// </summary>
    public void MarkFirstSceneReady()
    {
        if (_firstSceneReadyMs < 0)
        {
            _firstSceneReadyMs = StartupClock.Now;
            _warmupEnd = Math.Max(WarmupFrames, _samples.Frames + WarmupFrames);
        }
    }

    /// <summary>
    /// A scene was built. The first scene's build is the start-up's (cold code, first decodes, the start-up hooks):
    /// it counts as a load, and its figures go apart, to "first_scene_load_ms" (its whole time) and, built behind the
    /// start's cover over frames, "first_scene_frame_ms_max" and "first_scene_frames"; the scene's "load_ms_max"
    /// measures the scene changes of a running game.
    /// </summary>
    public void SceneLoaded(string name, double ms) => SceneLoaded(new SceneLoadStats(name, ms, ms, 1));

    /// <summary>
    /// A scene change ended: "load_ms_max" keeps the most main-thread time it took in any one frame (a change
    /// spread over frames is measured frame by frame), beside its longest total and longest span in frames, and what
    /// the costliest frame of all its changes did ("worst_frame").
    /// </summary>
    public void SceneLoaded(SceneLoadStats load, FrameBreakdown? worstFrame = null)
    {
        _scenes.TryGetValue(load.Name, out var s);
        if (_firstSceneMs < 0)
        {
            _firstSceneMs = load.TotalMs;
            if (_samples.Frames > 0)
            {
                _firstSceneFrameMs = load.MaxFrameMs;
                _firstSceneFrames = load.Frames;
            }
            _scenes[load.Name] = (s.Loads + 1, s.MaxMs, s.TotalMs, s.Frames);
            return;
        }
        _scenes[load.Name] = (s.Loads + 1, Math.Max(s.MaxMs, load.MaxFrameMs), Math.Max(s.TotalMs, load.TotalMs), Math.Max(s.Frames, load.Frames));
        if (worstFrame is not null && (!_worstChangeFrames.TryGetValue(load.Name, out var worst) || worstFrame.Ms > worst.Ms))
        {
            _worstChangeFrames[load.Name] = worstFrame;
        }
    }

    public void Frame(double ms, long allocBytes, int drawCalls)
    {
        Span<float> parts = stackalloc float[FrameParts.Count];
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = (float)FrameParts.Ms((FramePart)i);
        }
        _samples.Add(ms, allocBytes, drawCalls, parts);
        if (_samples.Frames <= _warmupEnd)
        {
            return;
        }
        // Each band of cost keeps one frame, of the median number of recorded draws among the band's frames so far:
        // the frame to replay is one typical of its cost, not of the run as a whole (a run through several scenes
        // has frames of many shapes at the median cost). Copying a frame's draws happens only when the band is new
        // or its median moves.
        int shape = Graphics.RecordedCount + Graphics.RecordedTextCount;
        int band = Band(ms);
        if (!_bands.TryGetValue(band, out var kept))
        {
            kept = new CostBand();
            _bands[band] = kept;
        }
        if (kept.Count(shape))
        {
            kept.Frame.CaptureFromGraphics();
            kept.Ms = ms;
        }
    }

    private static int Band(double ms) => (int)Math.Floor(Math.Log(Math.Max(ms, 1e-4) / 1e-4, BandWidth));

    /// <summary>The kept frame whose cost is nearest <paramref name="ms"/>, with its cost; null before any was kept.</summary>
    public (FrameRecording Frame, double Ms)? KeptFrameNear(double ms) => BandNear(ms) is { } band ? (band.Frame, band.Ms) : null;

    private CostBand? BandNear(double ms)
    {
        CostBand? best = null;
        double bestGap = double.MaxValue;
        foreach (var kept in _bands.Values)
        {
            double gap = Math.Abs(kept.Ms - ms);
            if (gap < bestGap)
            {
                bestGap = gap;
                best = kept;
            }
        }
        return best;
    }

    private static JsonObject StartupParts()
    {
        var parts = new JsonObject();
        foreach (var (name, ms) in StartupClock.Parts())
        {
            parts[name] = Math.Round(ms, 1);
        }
        return parts;
    }

    public static double Percentile(List<double> sorted, double p)
    {
        if (sorted.Count == 0)
        {
            return 0;
        }
        double rank = p / 100.0 * (sorted.Count - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public void Write(IReadOnlyDictionary<string, double> gameCounters, IEnumerable<(string Name, double Ms, bool MainThread)>? hooksRan = null)
    {
        // Skip the first frames (JIT warm-up) from the percentiles when the run is long enough.
        long firstFrame = _samples.Frames > _warmupEnd + 90 ? _warmupEnd : 0;
        var (ms, alloc, draws) = _samples.Sorted(firstFrame);
        var root = new JsonObject
        {
            ["frames"] = _samples.Frames,
            ["startup_ms"] = Math.Round(Math.Max(0, _startupMs), 1),
            ["first_scene_ready_ms"] = Math.Round(Math.Max(0, _firstSceneReadyMs), 1),
            ["first_scene_load_ms"] = Math.Round(Math.Max(0, _firstSceneMs), 3),
            ["first_scene_frame_ms_max"] = Math.Round(_firstSceneFrameMs, 3),
            ["first_scene_frames"] = _firstSceneFrames,
            ["startup_parts_ms"] = StartupParts(),
            ["frame_ms"] = new JsonObject
            {
                ["p50"] = Math.Round(Percentile(ms, 50), 4),
                ["p95"] = Math.Round(Percentile(ms, 95), 4),
                ["p99"] = Math.Round(Percentile(ms, 99), 4),
                ["max"] = Math.Round(ms.Count > 0 ? ms[^1] : 0, 4),
            },
            ["alloc_bytes_per_frame"] = new JsonObject
            {
                ["p50"] = Percentile(alloc, 50),
                ["p99"] = Percentile(alloc, 99),
                ["max"] = alloc.Count > 0 ? alloc[^1] : 0,
            },
            ["peak_rss_mb"] = Math.Round(Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0), 1),
            ["draw_calls_per_frame"] = new JsonObject { ["p50"] = Percentile(draws, 50) },
        };
        // Where the time goes: each part's median, and its mean over the slowest frames (from the 99th percentile up).
        var (partsMedian, partsSlow) = _samples.Parts(firstFrame, Percentile(ms, 99));
        var typical = new JsonObject();
        var slowest = new JsonObject();
        for (int i = 0; i < FrameParts.Count; i++)
        {
            typical[FrameParts.Names[i]] = Math.Round(partsMedian[i], 4);
            slowest[FrameParts.Names[i]] = Math.Round(partsSlow[i], 4);
        }
        root["frame_parts_ms"] = new JsonObject { ["p50"] = typical, ["slowest_mean"] = slowest };
        Gc.WriteTo(root);
        Jit.WriteTo(root);
        if (Warmup is { } warmup)
        {
            root["code_warmup"] = warmup.Describe();
        }
        Start.WriteTo(root, hooksRan ?? []);
        var scenes = new JsonObject();
        foreach (var (name, s) in _scenes)
        {
            var scene = new JsonObject
            {
                ["loads"] = s.Loads,
                ["load_ms_max"] = Math.Round(s.MaxMs, 3),
                ["load_total_ms_max"] = Math.Round(s.TotalMs, 3),
                ["load_frames_max"] = s.Frames,
            };
            if (_worstChangeFrames.TryGetValue(name, out var worst))
            {
                var node = worst.Describe();
                node["dominated_by"] = worst.Dominant();
                scene["worst_frame"] = node;
            }
            scenes[name] = scene;
        }
        root["scenes"] = scenes;
        double median = Percentile(ms, 50);
        var kept = BandNear(median);
        root["draws_file"] = new JsonObject
        {
            ["frame_ms"] = Math.Round(kept?.Ms ?? 0, 4),
            ["draws"] = kept?.Shape ?? 0,
            ["band_frames"] = kept?.Frames ?? 0,
            ["band_frames_with_its_draws"] = kept?.FramesOfShape ?? 0,
        };
        var game = new JsonObject();
        foreach (var (k, v) in gameCounters)
        {
            game[k] = v;
        }
        root["game"] = game;
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        File.WriteAllText(Path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        DrawsFile.Write(Path + ".draws.json", kept?.Frame ?? new FrameRecording(), Graphics.Backend.ScreenWidth, Graphics.Backend.ScreenHeight);
    }
}
