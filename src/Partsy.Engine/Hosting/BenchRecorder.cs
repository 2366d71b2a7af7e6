using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Hosting;

/// <summary>
/// Collects per-frame cost, allocations and draw calls, scene load times, start-up time and peak memory, and writes
/// them as JSON at the end of the run. The draws of the frame with the median cost go beside it. The per-frame
/// record is bounded (<see cref="FrameSamples"/>): a run of any length keeps the same memory.
/// </summary>
public sealed class BenchRecorder(string path)
{
    private readonly FrameSamples _samples = new();
    private readonly Dictionary<string, (int Loads, double MaxMs, double TotalMs, int Frames)> _scenes = new();
    private double _startupMs = -1;
    private double _firstSceneMs = -1;
    private readonly FrameRecording _medianFrame = new();
    private double _keptFrameMs = -1;
    private double _runningMedian;

    public string Path { get; } = path;

    public void MarkStartup()
    {
        if (_startupMs < 0)
        {
            _startupMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
    }

    /// <summary>
    /// A scene was built. The first scene is built before the first frame, as part of the start-up (cold code,
    /// first decodes): it counts as a load but its time goes to "first_scene_load_ms", not to the scene's
    /// "load_ms_max", which measures the scene changes of a running game.
    /// </summary>
    public void SceneLoaded(string name, double ms) => SceneLoaded(new SceneLoadStats(name, ms, ms, 1));

    /// <summary>
    /// A scene change ended: "load_ms_max" keeps the most main-thread time it took in any one frame (a change
    /// spread over frames is measured frame by frame), beside its longest total and longest span in frames.
    /// </summary>
    public void SceneLoaded(SceneLoadStats load)
    {
        _scenes.TryGetValue(load.Name, out var s);
        if (_samples.Frames == 0 && _firstSceneMs < 0)
        {
            _firstSceneMs = load.TotalMs;
            _scenes[load.Name] = (s.Loads + 1, s.MaxMs, s.TotalMs, s.Frames);
            return;
        }
        _scenes[load.Name] = (s.Loads + 1, Math.Max(s.MaxMs, load.MaxFrameMs), Math.Max(s.TotalMs, load.TotalMs), Math.Max(s.Frames, load.Frames));
    }

    public void Frame(double ms, long allocBytes, int drawCalls)
    {
        _samples.Add(ms, allocBytes, drawCalls);
        // Keep the draws of a frame whose cost is closest to a running median estimate (cheap, no sorting per frame).
        if (_samples.Frames == 1)
        {
            _runningMedian = ms;
        }
        else
        {
            _runningMedian += Math.Sign(ms - _runningMedian) * Math.Max(0.001, _runningMedian * 0.01);
        }
        if (_samples.Frames > 30 && (_keptFrameMs < 0 || Math.Abs(ms - _runningMedian) < Math.Abs(_keptFrameMs - _runningMedian)))
        {
            _medianFrame.CaptureFromGraphics();
            _keptFrameMs = ms;
        }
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

    public void Write(IReadOnlyDictionary<string, double> gameCounters)
    {
        // Skip the first frames (JIT warm-up) from the percentiles when the run is long enough.
        var (ms, alloc, draws) = _samples.Sorted(firstFrame: _samples.Frames > 120 ? 30 : 0);
        var root = new JsonObject
        {
            ["frames"] = _samples.Frames,
            ["startup_ms"] = Math.Round(Math.Max(0, _startupMs), 1),
            ["first_scene_load_ms"] = Math.Round(Math.Max(0, _firstSceneMs), 3),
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
                ["max"] = alloc.Count > 0 ? alloc[^1] : 0,
            },
            ["peak_rss_mb"] = Math.Round(Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0), 1),
            ["draw_calls_per_frame"] = new JsonObject { ["p50"] = Percentile(draws, 50) },
        };
        var scenes = new JsonObject();
        foreach (var (name, s) in _scenes)
        {
            scenes[name] = new JsonObject
            {
                ["loads"] = s.Loads,
                ["load_ms_max"] = Math.Round(s.MaxMs, 3),
                ["load_total_ms_max"] = Math.Round(s.TotalMs, 3),
                ["load_frames_max"] = s.Frames,
            };
        }
        root["scenes"] = scenes;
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
        DrawsFile.Write(Path + ".draws.json", _medianFrame, Graphics.Backend.ScreenWidth, Graphics.Backend.ScreenHeight);
    }
}
