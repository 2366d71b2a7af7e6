/*
 * Turns a recorded frame into ready-made Raylib arguments and measures how long drawing them
 * takes, so lookups, decoding and string conversion stay out of the timed loop. Run reads the
 * document, opens the window and takes the start-up times, then passes the document to Prepare,
 * whose Frame goes to Play, whose timings go to Write as JSON. The order matters: textures and
 * fonts need the open window, and the backend that owns the textures is disposed before the window
 * closes. Text is kept as bytes in one shared buffer, which Play pins while Raylib reads it
 * through pointers.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Partsy.Engine.Hosting;
using Partsy.Engine.Platform;
using Partsy.Engine.Rendering;
using Raylib_cs;
using StbImageSharp;
using RL = Raylib_cs.Raylib;

namespace Partsy.Engine.Raylib;

/// <summary>
/// The benchmark's baseline: the same window replaying one recorded frame's draws every frame with plain Raylib
/// calls and nothing else, timed the way the host times the game. Both time from the start of drawing to the flush
/// of the last batch; the swap and the vsync wait after it are outside both timings. Its start-up is that of a bare
/// window: the runtime up to the replay, then the window opened and a first cleared frame shown, before the replay
/// reads its file, so that one pair of runs gives both the frame and the start-up ratios.
/// </summary>
public static unsafe class BaselineReplay
{
    /// <summary>
    /// Used when the options give zero or a negative number of frames.
    /// </summary>
    public const long DefaultFrames = 600;

    /// <summary>Runs the replay of <see cref="HostOptions.ReplayFile"/> and writes timings to <see cref="HostOptions.BenchBaselineOut"/>; returns the exit code.</summary>
    public static int Run(HostOptions options)
    {
        // Exit code 2 stands for missing options or no display, 1 for a document that cannot be
        // read or a window that does not open, and 0 for a finished replay.
        if (options.ReplayFile is null || options.BenchBaselineOut is null)
        {
            Console.Error.WriteLine(Product.Prefix + "--bench-baseline needs --replay FILE");
            return 2;
        }
        // Wall-clock time since the process began, taken before the document is read so that the
        // cost of parsing does not count as start-up.
        double runtimeMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        DrawsFile.Document doc;
        try
        {
            doc = DrawsFile.Read(options.ReplayFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            Console.Error.WriteLine($"{Product.Prefix}cannot read {options.ReplayFile}: {e.Message}");
            return 1;
        }
        // This has to come before the window is opened, because Raylib crashes inside window
        // creation when there is no display.
        if (!DesktopHost.CheckDisplay())
        {
            return DesktopHost.NoDisplayExitCode;
        }
        // The second start-up part begins only here, so the time spent reading the document falls
        // between the two parts and is in neither.
        long open = Stopwatch.GetTimestamp();
        if (!RaylibWindow.Open(Math.Max(RaylibWindow.MinWidth, doc.Width), Math.Max(RaylibWindow.MinHeight, doc.Height), "Partsy", false))
        {
            Console.Error.WriteLine(Product.Prefix + "the window could not be opened");
            return 1;
        }
        // One cleared frame is shown so that the window part ends at a presented frame, not merely
        // at an open window.
        RL.BeginDrawing();
        RL.ClearBackground(Color.Black);
        RL.EndDrawing();
        var startup = (runtimeMs, Stopwatch.GetElapsedTime(open).TotalMilliseconds);
        var backend = new RaylibRenderBackend();
        try
        {
            var frame = Prepare(doc, backend);
            long frames = options.Frames > 0 ? options.Frames : DefaultFrames;
            var (ms, parts) = Play(frame, frames);
            // Every frame replays the same quads and texts, so their sum is the draw call count of
            // each frame.
            Write(options.BenchBaselineOut, options.ReplayFile, ms, parts, frame.Quads.Length + frame.Texts.Length, startup);
            return 0;
        }
        finally
        {
            // The backend goes first, while the graphics context that its textures belong to still
            // exists.
            backend.Dispose();
            RaylibWindow.Close();
        }
    }

    private sealed class Frame
    {
        public required Color Clear;
        public required Quad[] Quads;
        public required TextDraw[] Texts;
        /// <summary>
        /// The strings of all texts, null-terminated and laid end to end; each TextDraw finds its
        /// own by Offset.
        /// </summary>
        public required byte[] TextBytes;
    }

    private struct Quad
    {
        public Texture2D Texture;
        public Rectangle Src, Dst;
        public Vector2 Origin;
        public float Rotation;
        public Color Tint;
    }

    private struct TextDraw
    {
        /// <summary>
        /// Index of the quad this text is drawn ahead of; a value at or past the number of quads
        /// puts it after the last one.
        /// </summary>
        public int Before;
        public Font Font;
        public int Offset;
        public Vector2 Position;
        public float Size, Spacing;
        public Color Tint;
    }

    /// <summary>Recreates the textures and fonts and resolves every draw to its Raylib arguments.</summary>
    private static Frame Prepare(DrawsFile.Document doc, RaylibRenderBackend backend)
    {
        // Maps recorded ids to native textures. Id 0 is the backend's own texture 0, which also
        // serves draws whose id is unknown.
        var textures = new Dictionary<int, Texture2D> { [0] = backend.NativeTexture(0) };
        foreach (var t in doc.Textures)
        {
            // Pixels held in the document win; the image file is tried only when there are none.
            byte[]? pixels = DrawsFile.DecodePixels(t);
            if (pixels is null && t.Path is not null && File.Exists(t.Path))
            {
                try
                {
                    using var s = File.OpenRead(t.Path);
                    var img = ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
                    // An image whose size differs from the recorded one is ignored, since the
                    // source rectangles were recorded against the old size.
                    if (img.Width == t.Width && img.Height == t.Height)
                    {
                        pixels = img.Data;
                    }
                }
                catch (Exception e) when (e is IOException or InvalidOperationException)
                {
                    Console.Error.WriteLine($"{Product.Prefix}texture {t.Path} could not be read ({e.Message}); drawing it blank");
                }
            }
            var tex = backend.CreateTexture(t.Width, t.Height, pixels ?? [], t.Name ?? "");
            // The backend hands out its own ids, so the native texture is filed under the recorded
            // id that the draws refer to.
            textures[t.Id] = backend.NativeTexture(tex.Id);
        }
        var fonts = new Dictionary<int, Font>();
        foreach (var f in doc.Fonts)
        {
            // A font without a path, or one that fails to load, is left out of the map, and its
            // texts fall back to Raylib's default font with the matching spacing.
            var font = f.Path is null ? null : RaylibFonts.Load(f.Path, f.BaseSize);
            if (font is not null)
            {
                fonts[f.Id] = font.Value;
            }
        }
        var white = textures[0];
        var quads = new Quad[doc.Draws.Count];
        for (int i = 0; i < quads.Length; i++)
        {
            var d = DrawsFile.ToCommand(doc.Draws[i]);
            quads[i] = new Quad
            {
                Texture = textures.TryGetValue(d.TextureId, out var tx) ? tx : white,
                Src = new Rectangle(d.SrcX, d.SrcY, d.SrcW, d.SrcH),
                Dst = new Rectangle(d.DstX, d.DstY, d.DstW, d.DstH),
                Origin = new Vector2(d.OriginX, d.OriginY),
                Rotation = d.Rotation,
                Tint = new Color(d.R, d.G, d.B, d.A),
            };
        }
        var bytes = new List<byte>();
        var texts = new TextDraw[doc.Texts.Count];
        for (int i = 0; i < texts.Length; i++)
        {
            var t = doc.Texts[i];
            bool builtIn = !fonts.TryGetValue(t.Font, out var font);
            texts[i] = new TextDraw
            {
                Before = t.Before,
                Font = builtIn ? RL.GetFontDefault() : font,
                Offset = bytes.Count,
                Position = new Vector2(t.X, t.Y),
                Size = t.Size,
                Spacing = RaylibFonts.Spacing(builtIn, t.Size),
                Tint = new Color(t.Color[0], t.Color[1], t.Color[2], t.Color[3]),
            };
            // Offset was taken before this append: if the first text fills 6 bytes, the second
            // starts at 6.
            bytes.AddRange(RaylibFonts.NullTerminated(t.Text));
        }
        // Play walks the texts with a cursor that only moves forward, so they must be ordered by
        // Before. Offsets travel with their entries, so the byte buffer needs no reordering.
        Array.Sort(texts, static (a, b) => a.Before.CompareTo(b.Before));
        // A clear colour that is missing or does not have exactly four components is replaced by
        // light blue.
        var c = doc.Clear is { Length: 4 } cl ? new Color(cl[0], cl[1], cl[2], cl[3]) : new Color(135, 207, 250, 255);
        return new Frame { Clear = c, Quads = quads, Texts = texts, TextBytes = bytes.ToArray() };
    }

    /// <summary>The frame's parts, named as the game's bench names them.</summary>
    private static readonly string[] PartNames = ["begin", "draw", "flush"];

    private static (List<double> Ms, List<double>[] Parts) Play(Frame frame, long frames)
    {
        // Reserves room for at most 1,048,576 timings; a longer run still works, as the lists
        // grow.
        int capacity = (int)Math.Min(frames, 1 << 20);
        var ms = new List<double>(capacity);
        var parts = new[] { new List<double>(capacity), new List<double>(capacity), new List<double>(capacity) };
        var quads = frame.Quads;
        var texts = frame.Texts;
        // Pinned for the whole run, so the garbage collector cannot move the bytes while Raylib
        // holds pointers into them.
        fixed (byte* text = frame.TextBytes)
        {
            for (long f = 0; f < frames; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                RL.BeginDrawing();
                RL.ClearBackground(frame.Clear);
                long begun = Stopwatch.GetTimestamp();
                int ti = 0;
                for (int i = 0; i < quads.Length; i++)
                {
                    // Texts due at this point go first: Before 0 is drawn ahead of quad 0, and
                    // Before 2 after quads 0 and 1.
                    while (ti < texts.Length && texts[ti].Before <= i)
                    {
                        DrawText(in texts[ti++], text);
                    }
                    ref readonly var q = ref quads[i];
                    RL.DrawTexturePro(q.Texture, q.Src, q.Dst, q.Origin, q.Rotation, q.Tint);
                }
                // Draws what is left, such as a text with Before 2 in a frame of two quads.
                while (ti < texts.Length)
                {
                    DrawText(in texts[ti++], text);
                }
                long drawn = Stopwatch.GetTimestamp();
                // Raylib gathers draws in a batch; submitting it here keeps that cost inside the
                // timing, where otherwise EndDrawing would do it after the last timestamp.
                Rlgl.DrawRenderBatchActive();
                long t1 = Stopwatch.GetTimestamp();
                RL.EndDrawing();
                // The three parts share their boundary timestamps, so for each frame they add up
                // to this total.
                ms.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
                parts[0].Add(Stopwatch.GetElapsedTime(t0, begun).TotalMilliseconds);
                parts[1].Add(Stopwatch.GetElapsedTime(begun, drawn).TotalMilliseconds);
                parts[2].Add(Stopwatch.GetElapsedTime(drawn, t1).TotalMilliseconds);
                // Closing the window ends the run early; the timings gathered so far are still
                // written.
                if (RL.WindowShouldClose())
                {
                    break;
                }
            }
        }
        return (ms, parts);
    }

    private static void DrawText(in TextDraw t, byte* bytes)
        => RL.DrawTextEx(t.Font, (sbyte*)(bytes + t.Offset), t.Position, t.Size, t.Spacing, t.Tint);

    /// <summary>
    /// The warm-up is dropped only from runs of more than 120 frames: 121 frames lose it, 120 keep
    /// all. The reported frame count still includes the skipped ones.
    /// </summary>
    private static void Write(string path, string replay, List<double> frameMs, List<double>[] partMs, int drawCalls, (double RuntimeMs, double WindowMs) startup)
    {
        // The same warm-up skip and percentiles as the game's benchmark.
        int skip = frameMs.Count > 120 ? BenchRecorder.WarmupFrames : 0;
        var ms = frameMs.Skip(skip).OrderBy(x => x).ToList();
        var parts = new JsonObject();
        for (int i = 0; i < partMs.Length; i++)
        {
            // Each part is sorted on its own, so the three medians may come from different frames
            // and need not add up to the frame's median.
            parts[PartNames[i]] = Math.Round(BenchRecorder.Percentile(partMs[i].Skip(skip).OrderBy(x => x).ToList(), 50), 4);
        }
        var root = new JsonObject
        {
            ["frames"] = frameMs.Count,
            ["startup_ms"] = Math.Round(startup.RuntimeMs + startup.WindowMs, 1),
            ["startup_parts_ms"] = new JsonObject
            {
                ["runtime"] = Math.Round(startup.RuntimeMs, 1),
                ["window_to_first_frame"] = Math.Round(startup.WindowMs, 1),
            },
            ["frame_ms"] = new JsonObject
            {
                ["p50"] = Math.Round(BenchRecorder.Percentile(ms, 50), 4),
                ["p95"] = Math.Round(BenchRecorder.Percentile(ms, 95), 4),
                ["p99"] = Math.Round(BenchRecorder.Percentile(ms, 99), 4),
                ["max"] = Math.Round(ms.Count > 0 ? ms[^1] : 0, 4),
            },
            ["frame_parts_ms"] = new JsonObject { ["p50"] = parts },
            ["draw_calls_per_frame"] = new JsonObject { ["p50"] = drawCalls },
            ["replay"] = Path.GetFullPath(replay),
            ["timed"] = "start of drawing to the flush of the last batch; swap and vsync wait excluded",
        };
        // The full path is taken first so that a bare file name also yields a directory.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        File.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
