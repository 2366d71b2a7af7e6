/*
 * Runs a small sprite game through the desktop host in a real window and checks the files it
 * leaves behind. One test reads the screenshots; the other feeds the draws recorded by a benchmark
 * run into the baseline replay and reads the timings of both. Both use the nested game, whose
 * scene is simple enough to know which colour belongs at the sampled points and how many draws a
 * frame takes. Engine state is static, so Dispose resets it after each test.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Partsy.Engine.Hosting;
using Partsy.Engine.Maths;
using Partsy.Engine.Raylib;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using StbImageSharp;

namespace Partsy.Engine.Raylib.Tests;

/// <summary>Opens the desktop window for a few frames of a sprite scene and checks what it showed.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("partsy-window-").FullName;

    public void Dispose()
    {
        // World, scenes, renderer and graphics outlive a test instance, so anything left in them
        // would reach the next test in the process.
        World.Reset();
        Scenes.Reset();
        Renderer.Reset();
        Graphics.Reset();
        Graphics.Backend = new NullRenderBackend();
        Directory.Delete(_dir, true);
    }

    [DisplayFact]
    public void The_window_shows_the_sprites_and_writes_screenshots_between_frames()
    {
        // 30 frames with a screenshot every 10 give the three files checked below, for frames 10,
        // 20 and 30.
        var options = new HostOptions { Frames = 30, ScreenshotDir = Path.Combine(_dir, "shots"), ScreenshotEvery = 10, DataDir = Path.Combine(_dir, "data"), Seed = 1 };

        int code = new DesktopHost(new SpriteGame(), options).Run();

        Assert.Equal(0, code);
        foreach (var n in new[] { 10, 20, 30 })
        {
            Assert.True(File.Exists(DesktopHost.ScreenshotPath(options.ScreenshotDir, n)), $"no screenshot of frame {n}");
        }
        using var s = File.OpenRead(DesktopHost.ScreenshotPath(options.ScreenshotDir, 30));
        var img = ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        var colours = new HashSet<int>();
        // Looks at one pixel in 97 to keep the scan short. The step is a multiple of 4, so the
        // index stays on a red byte.
        for (int i = 0; i < img.Data.Length; i += 4 * 97)
        {
            // Packs the three channels into one number so that the set counts distinct colours;
            // alpha is left out.
            colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        }
        Assert.True(colours.Count > 1, "the screenshot is a single flat colour");
        // The red square sits in the middle on the blue background; the corner shows the background.
        var centre = Pixel(img, 640, 360);
        var corner = Pixel(img, 5, 5);
        Assert.True(centre.R > 200 && centre.G < 80 && centre.B < 80, $"centre is {centre}");
        // The background of 0.1, 0.2, 0.9 comes to about 26, 51, 230 in bytes, which the limits
        // accept with some room.
        Assert.True(corner.B > 200 && corner.R < 80, $"corner is {corner}");
    }

    [DisplayFact]
    public void The_baseline_replays_a_benchmarked_frame_and_writes_frame_times()
    {
        var bench = Path.Combine(_dir, "bench.json");
        // Enough frames for the scene to be shown behind the start's cover and for the bench's warm-up after it.
        var options = new HostOptions { Frames = 240, BenchFile = bench, DataDir = Path.Combine(_dir, "data"), Seed = 1 };
        // This run must come first: it writes both the benchmark result and the draws file that
        // the replay reads.
        Assert.Equal(0, new DesktopHost(new SpriteGame(), options).Run());
        var draws = DrawsFile.Read(bench + ".draws.json");
        // One draw for each of the two sprites, even though they share a texture.
        Assert.Equal(2, draws.Draws.Count);
        // A draw must name a texture whose picture is stored in the file, or the replay would have
        // nothing to draw it with.
        Assert.All(draws.Draws, d => Assert.Contains(draws.Textures, t => t.Id == d.Texture && t.Png is not null));

        var outPath = Path.Combine(_dir, "baseline.json");
        // The replay gets no game, only the recorded draws, so its frame times leave out the
        // game's own work.
        int code = BaselineReplay.Run(new HostOptions { Frames = 40, BenchBaselineOut = outPath, ReplayFile = bench + ".draws.json" });

        Assert.Equal(0, code);
        var json = JsonNode.Parse(File.ReadAllText(outPath))!;
        Assert.Equal(40, (int)json["frames"]!);
        Assert.True((double)json["frame_ms"]!["p50"]! > 0);
        // The median frame must issue the same two draws as the recorded one, or the two timings
        // could not be compared.
        Assert.Equal(2, (int)json["draw_calls_per_frame"]!["p50"]!);
        var game = JsonNode.Parse(File.ReadAllText(bench))!;
        Assert.NotNull(game["frame_ms"]!["p50"]);
    }

    private static (byte R, byte G, byte B) Pixel(ImageResult img, int x, int y)
    {
        // Pixels lie row by row, four bytes each: in a 1280-wide picture (5, 5) is pixel 6405, at
        // byte 25620.
        int i = (y * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    /// <summary>A camera on a blue background, a red square in the middle and a green one beside it.</summary>
    private sealed class SpriteGame : IGame
    {
        public string Title => "Partsy smoke test";
        public IEnumerable<Assembly> StartupAssemblies => [];
        public IReadOnlyDictionary<string, double> BenchCounters { get; } = new Dictionary<string, double>();

        /// <summary>
        /// Only registers the builder under the name that FirstScene returns; the two names must
        /// match for the scene to be found.
        /// </summary>
        public void RegisterScenes(HostOptions options) => Scenes.Register("Smoke", Build);

        public string FirstScene(HostOptions options) => "Smoke";

        public void Started(HostContext context)
        {
        }

        private static void Build()
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.Background = new Color(0.1f, 0.2f, 0.9f);
            var white = new byte[32 * 32 * 4];
            // All bytes 255 make an opaque white texture, so each sprite shows just its own tint
            // and one texture serves both colours.
            Array.Fill(white, (byte)255);
            var tex = Graphics.CreateTexture(32, 32, white, "white");
            var red = new GameObject("red").AddComponent<SpriteRenderer>();
            red.Sprite = Sprite.Create(tex, 16f);
            red.Color = Color.Red;
            var green = new GameObject("green").AddComponent<SpriteRenderer>();
            green.Sprite = red.Sprite;
            green.Color = Color.Green;
            // Moved aside so that it does not cover the red square at the centre, where the test
            // samples.
            green.Transform.Position = new Vector3(4, 0, 0);
        }
    }
}
