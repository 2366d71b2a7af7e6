/*
 * Checks the benchmark report and the code warm-up that precedes play. The report tests feed a
 * BenchRecorder with scene loads, frame costs, collections or compilations, call Write once at the
 * end, and read the JSON back; some also read the draws file saved beside it. The warm-up tests
 * call CodeWarmup.Prepare on a few private types, then run those types and count what the runtime
 * still had to compile. Graphics, Renderer and World are static, so tests set the backend they
 * need, and several reset that state when done.
 */
using System.Reflection;
using System.Runtime;
using System.Text.Json.Nodes;
using Partsy.Engine.Hosting;
using Partsy.Engine.Rendering;

namespace Partsy.Engine.Tests.Hosting;

public sealed class BenchRecorderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder, and Dispose removes
    /// it with the reports.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("partsy-bench-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_first_scene_counts_as_a_load_but_its_time_is_kept_apart_from_the_scene_changes()
    {
        Graphics.Backend = new NullRenderBackend();
        var path = Path.Combine(_dir, "bench.json");
        var bench = new BenchRecorder(path);

        // The first load costs 120 ms and goes to first_scene_load_ms. It still counts among
        // Menu's 3 loads, but Menu's maximum comes from the later two, 0.5 and 0.25. Had the first
        // been mixed in, it would hide the cost of a change during play.
        bench.SceneLoaded("Menu", 120);
        bench.Frame(1, 0, 3);
        bench.SceneLoaded("Game", 4);
        bench.Frame(1, 0, 3);
        bench.SceneLoaded("Menu", 0.5);
        bench.SceneLoaded("Menu", 0.25);
        bench.Write(new Dictionary<string, double>());

        var root = JsonNode.Parse(File.ReadAllText(path))!;
        Assert.Equal(120, root["first_scene_load_ms"]!.GetValue<double>());
        Assert.Equal(3, root["scenes"]!["Menu"]!["loads"]!.GetValue<int>());
        Assert.Equal(0.5, root["scenes"]!["Menu"]!["load_ms_max"]!.GetValue<double>());
        Assert.Equal(4, root["scenes"]!["Game"]!["load_ms_max"]!.GetValue<double>());
    }

    [Fact]
    public void A_change_spread_over_frames_is_measured_by_its_worst_frame_beside_its_total_and_span()
    {
        Graphics.Backend = new NullRenderBackend();
        var path = Path.Combine(_dir, "spread.json");
        var bench = new BenchRecorder(path);
        bench.SceneLoaded("Menu", 50);
        bench.Frame(1, 0, 3);
        // What the costliest frame of all the scene's changes did goes with it, whichever change it was in.
        static FrameBreakdown Worst(double ms, string phase, double jit)
            => new(ms, phase, 0, ms - 0.1, 0, 0, jit, 3, 0, new double[Partsy.Engine.Timing.FrameParts.Count]);
        // Each maximum is taken by itself: the longest total, 3.5, comes from the second change,
        // while the most frames, 40, and the worst frame, 0.3 ms, come from the first. Compilation
        // took 0.25 of that 0.3 ms, hence "jit" as the dominating part.
        bench.SceneLoaded(new Partsy.Engine.Scene.SceneLoadStats("Game", 0.3, 2.5, 40), Worst(0.3, "Work", 0.25));
        bench.SceneLoaded(new Partsy.Engine.Scene.SceneLoadStats("Game", 0.2, 3.5, 30), Worst(0.2, "Build", 0));
        bench.Write(new Dictionary<string, double>());

        var game = JsonNode.Parse(File.ReadAllText(path))!["scenes"]!["Game"]!;
        Assert.Equal(2, game["loads"]!.GetValue<int>());
        Assert.Equal(0.3, game["load_ms_max"]!.GetValue<double>());
        Assert.Equal(3.5, game["load_total_ms_max"]!.GetValue<double>());
        Assert.Equal(40, game["load_frames_max"]!.GetValue<int>());
        var worst = game["worst_frame"]!;
        Assert.Equal(0.3, worst["ms"]!.GetValue<double>());
        Assert.Equal("Work", worst["phase"]!.GetValue<string>());
        Assert.Equal("jit", worst["dominated_by"]!.GetValue<string>());
    }

    [Fact]
    public void The_draws_beside_the_bench_are_a_median_cost_frame_and_allocations_report_their_p99()
    {
        var backend = new NullRenderBackend();
        Graphics.Backend = backend;
        // Submitted draws have to be recorded for the draws file to hold them.
        Graphics.Recording = true;
        var path = Path.Combine(_dir, "median.json");
        var bench = new BenchRecorder(path);
        // Three scenes in a row: cheap ones, then the median ones (2 ms), then dear ones; each draws its own texture.
        void Scene(int frames, double ms, string name, long alloc)
        {
            // A texture named after its scene lets the test tell from the draws file which scene
            // the kept frame came from. The 16 bytes are 2 × 2 pixels of four.
            var texture = Graphics.CreateTexture(2, 2, new byte[16], name);
            for (int i = 0; i < frames; i++)
            {
                Graphics.BeginFrame(Maths.Color.Black);
                Graphics.Submit(new DrawCommand { TextureId = texture.Id, DstW = 10, DstH = 10, SrcW = 2, SrcH = 2, A = 255 });
                // The cost varies by up to 0.002 ms within a scene, so the frames near the median
                // aren't all equal; the check below compares to two decimals for that reason.
                bench.Frame(ms + i % 3 * 0.001, alloc, Graphics.DrawCalls);
            }
        }
        // Of 1030 frames ordered by cost, the middle falls among the 400 at 2 ms, between 330
        // cheaper and 300 dearer. The dear ones alone allocate, and they are more than a quarter
        // of the run, so the 99th percentile is 1000 bytes while the median is 0.
        Scene(330, 1.0, "cheap", 0);
        Scene(400, 2.0, "median", 0);
        Scene(300, 3.0, "dear", 1000);
        bench.Write(new Dictionary<string, double>());

        var root = JsonNode.Parse(File.ReadAllText(path))!;
        Assert.Equal(2.0, root["draws_file"]!["frame_ms"]!.GetValue<double>(), 2);
        var draws = DrawsFile.Read(path + ".draws.json");
        Assert.Equal("median", Assert.Single(draws.Textures).Name);
        Assert.Equal(1000, root["alloc_bytes_per_frame"]!["p99"]!.GetValue<double>());
        Assert.Equal(0, root["alloc_bytes_per_frame"]!["p50"]!.GetValue<double>());
        // Recording, the backend and the texture are static state that would otherwise carry over
        // into later tests.
        Graphics.Reset();
    }

    /// <summary>A frame of <paramref name="draws"/> quads of one texture, handed to the bench at a cost of <paramref name="ms"/>.</summary>
    private static void DrawnFrame(BenchRecorder bench, int textureId, double ms, int draws)
    {
        // The draw count is read after the quads are submitted, so the bench gets the cost and the
        // draws of the same frame.
        Graphics.BeginFrame(Maths.Color.Black);
        for (int d = 0; d < draws; d++)
        {
            Graphics.Submit(new DrawCommand { TextureId = textureId, DstW = 10, DstH = 10, SrcW = 2, SrcH = 2, A = 255 });
        }
        bench.Frame(ms, 0, Graphics.DrawCalls);
    }

    [Fact]
    public void The_median_cost_frame_kept_has_the_usual_number_of_draws()
    {
        Graphics.Backend = new NullRenderBackend();
        Graphics.Recording = true;
        var path = Path.Combine(_dir, "shape.json");
        var bench = new BenchRecorder(path);
        var texture = Graphics.CreateTexture(2, 2, new byte[16], "t");
        // Every frame costs the same; the first ones after the warm-up draw 2 quads, the rest of the run 5.
        for (int i = 0; i < 400; i++)
        {
            // With equal costs, any frame would do as the median by cost alone. Choosing the first
            // would keep one with 2 quads, though 340 of the 400 frames draw 5.
            DrawnFrame(bench, texture.Id, 1, i < 60 ? 2 : 5);
        }
        bench.Write(new Dictionary<string, double>());

        var root = JsonNode.Parse(File.ReadAllText(path))!;
        Assert.Equal(5, root["draws_file"]!["draws"]!.GetValue<int>());
        Assert.Equal(5, DrawsFile.Read(path + ".draws.json").Draws.Count);
        Graphics.Reset();
    }

    [Fact]
    public void The_median_cost_frame_kept_has_the_median_number_of_draws_of_the_frames_at_that_cost()
    {
        Graphics.Backend = new NullRenderBackend();
        Graphics.Recording = true;
        var path = Path.Combine(_dir, "band-shape.json");
        var bench = new BenchRecorder(path);
        var texture = Graphics.CreateTexture(2, 2, new byte[16], "t");
        void Frame(double ms, int draws) => DrawnFrame(bench, texture.Id, ms, draws);
        // A cheap scene of 2 draws makes 2 the run's most common number; at the median cost the frames spread over
        // 2, 5 and 8 draws (2 the most common of them, 5 their median); dear frames of 9 draws close the run.
        for (int i = 0; i < 350; i++)
        {
            Frame(1.0, 2);
        }
        for (int i = 0; i < 350; i++)
        {
            // In each ten frames, four draw 2 quads, three draw 5 and three draw 8: 140, 105 and
            // 105 of the 350. In order of draws, the middle frame, about the 175th, lies between
            // 141 and 245, where the count is 5.
            Frame(2.0, i % 10 < 4 ? 2 : i % 10 < 7 ? 5 : 8);
        }
        for (int i = 0; i < 300; i++)
        {
            Frame(3.0, 9);
        }
        bench.Write(new Dictionary<string, double>());

        var file = JsonNode.Parse(File.ReadAllText(path))!["draws_file"]!;
        // Of the 1000 frames by cost, places 351 to 700 are the 2 ms ones, so the median cost is
        // 2.0.
        Assert.Equal(2.0, file["frame_ms"]!.GetValue<double>());
        Assert.Equal(5, file["draws"]!.GetValue<int>());
        Assert.Equal(5, DrawsFile.Read(path + ".draws.json").Draws.Count);
        // The band is the set of frames at the median cost, all 350 here, and 105 of those have
        // the 5 draws of the kept frame.
        Assert.Equal(350, file["band_frames"]!.GetValue<int>());
        Assert.Equal(105, file["band_frames_with_its_draws"]!.GetValue<int>());
        Graphics.Reset();
    }

    [Fact]
    public void Frames_of_the_start_cover_count_neither_in_the_percentiles_nor_in_the_kept_draws()
    {
        Graphics.Backend = new NullRenderBackend();
        var path = Path.Combine(_dir, "start.json");
        var bench = new BenchRecorder(path);
        // These 60 slow frames are a sixth of the run. If they counted, the 99th percentile would
        // be 10 ms instead of 1.
        for (int i = 0; i < 60; i++)
        {
            bench.Frame(10, 0, 2);
        }
        // Frames handed over before this call belong to the start cover and are left out of the
        // figures checked below.
        bench.MarkFirstSceneReady();
        for (int i = 0; i < 300; i++)
        {
            bench.Frame(1, 0, 40);
        }
        bench.Write(new Dictionary<string, double>());

        var root = JsonNode.Parse(File.ReadAllText(path))!;
        Assert.Equal(1, root["frame_ms"]!["p99"]!.GetValue<double>());
        Assert.Equal(40, root["draw_calls_per_frame"]!["p50"]!.GetValue<double>());
        Assert.Equal(1, root["draws_file"]!["frame_ms"]!.GetValue<double>());
    }

    [Fact]
    public void Code_warm_up_compiles_the_engine_without_failing_and_four_threads_compile_what_one_does()
    {
        // Prepare returns how many methods it handled. The second run must give the same number
        // although the first has already compiled the code, so the result tells whether four
        // workers skip or repeat anything. The bound of 500 just guards against a warm-up that
        // finds almost nothing.
        int alone = CodeWarmup.Prepare([typeof(BenchRecorder).Assembly]);
        Assert.True(alone > 500);
        Assert.Equal(alone, CodeWarmup.Prepare([typeof(BenchRecorder).Assembly], workers: 4));
    }

    /// <summary>
    /// Calling through the abstract base makes the call a virtual one, so the warm-up has to have
    /// prepared the override and not just the declared method.
    /// </summary>
    private abstract class Shape
    {
        public abstract int Corners();
    }

    /// <summary>Never called but by the test below: its methods are compiled only if the warm-up compiled them.</summary>
    private sealed class Square : Shape
    {
        public override int Corners() => 4;

        /// <summary>
        /// An iterator's body lives in a private nested class, whose MoveNext runs the loop. That
        /// is why the test hands the nested types to Prepare along with Square.
        /// </summary>
        public static IEnumerable<int> Sides()
        {
            for (int i = 0; i < 4; i++)
            {
                yield return i;
            }
        }
    }

    [Fact]
    public void Code_warm_up_compiles_overrides_and_iterators_so_their_first_call_compiles_nothing()
    {
        CodeWarmup.Prepare([typeof(Square), .. typeof(Square).GetNestedTypes(BindingFlags.NonPublic)]);
        Shape shape = new Square();

        // Counting this thread alone keeps compilation in the background out of the result. The
        // second reading comes before any assertion, since the assertions might compile code of
        // their own.
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int corners = shape.Corners();
        int sides = 0;
        foreach (int _ in Square.Sides())
        {
            sides++;
        }
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(0, compiled);
        Assert.Equal(4, corners);
        Assert.Equal(4, sides);
    }

    /// <summary>
    /// Generic code over a struct gets machine code of its own, whereas reference types share one
    /// version. Sorting or listing Mark therefore needs framework code that no other type could
    /// have warmed up.
    /// </summary>
    private readonly record struct Mark(int Order, float Weight);

    /// <summary>
    /// Never called but by the test below: it sorts and walks its own struct through framework code closed over it,
    /// and calls a generic method of its own whose lambda is a generic closure.
    /// </summary>
    private static class Marks
    {
        public static float Heaviest(List<Mark> marks)
        {
            // Sorting a copy leaves the caller's list in its order. The heaviest ends up last,
            // which is where Pick looks.
            var sorted = marks.ToArray();
            Array.Sort(sorted, static (a, b) => a.Weight.CompareTo(b.Weight));
            float total = 0;
            foreach (var m in marks)
            {
                total += m.Weight;
            }
            return Pick(sorted, total, static (m, total) => m.Weight / total);
        }

        private static float Pick<T>(T[] items, float total, Func<T, float, float> share)
        {
            // The list must not be empty, since the last item is read without a check.
            var last = items[^1];
            // The lambda captures a value of type T, so the class that holds the captured
            // variables is generic too. It is a nested type, which the test passes to Prepare by
            // way of GetNestedTypes.
            Func<float> closure = () => share(last, total);
            return closure();
        }
    }

    [Fact]
    public void Code_warm_up_compiles_framework_code_closed_over_the_games_structs_and_its_own_generic_closures()
    {
        CodeWarmup.Prepare([typeof(Mark), typeof(Marks), .. typeof(Marks).GetNestedTypes(BindingFlags.NonPublic)]);
        // The weights add up to 8 and the heaviest is 4, so the expected share is 0.5.
        var marks = new List<Mark> { new(0, 3), new(1, 1), new(2, 4) };

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        float heaviest = Marks.Heaviest(marks);
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(0.5f, heaviest);
        Assert.Equal(0, compiled);
    }

    /// <summary>
    /// A struct used by this test alone, so that its list code can't have been compiled by an
    /// earlier one.
    /// </summary>
    private readonly record struct Tally(int Count);

    /// <summary>
    /// Never called but by the test below: walks a list as a plain enumerable and adds to it as a plain list, as a
    /// copy by reflection does.
    /// </summary>
    private static class Tallies
    {
        /// <summary>
        /// Adding through the non-generic interface boxes the tally and enters the list by a
        /// different method from the usual Add, which the warm-up must cover as well.
        /// </summary>
        public static int AddBoxed(List<Tally> tallies, Tally tally)
        {
            ((System.Collections.IList)tallies).Add(tally);
            return tallies.Count;
        }

        public static int CountBoxed(List<Tally> tallies)
        {
            int n = 0;
            // Walking the list as a plain IEnumerable boxes the enumerator and each element, so it
            // runs interface methods that a foreach over the typed list would not.
            foreach (object _ in (System.Collections.IEnumerable)tallies)
            {
                n++;
            }
            return n;
        }
    }

    [Fact]
    public void Code_warm_up_compiles_collections_over_structs_with_their_enumerators_and_what_their_methods_call()
    {
        CodeWarmup.Prepare([typeof(Tally), typeof(Tallies)]);
        var tallies = new List<Tally> { new(1), new(2) };

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        // Counting goes first, while the list still has its two entries; adding then returns 3.
        int counted = Tallies.CountBoxed(tallies);
        int added = Tallies.AddBoxed(tallies, new Tally(3));
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(2, counted);
        Assert.Equal(3, added);
        Assert.Equal(0, compiled);
    }

    private readonly record struct Cell(int X, int Y);

    /// <summary>
    /// Holding a Cell makes equality go two levels deep: comparing spots needs the default comparer
    /// for Cell, which in turn needs the one for int.
    /// </summary>
    private readonly record struct Spot(Cell At, int Layer);

    /// <summary>Never called but by the test below: a record struct's equality reads the default comparer of each field.</summary>
    private static class Spots
    {
        public static bool Same(Spot a, Spot b) => a == b;
    }

    [Fact]
    public void Code_warm_up_makes_the_default_comparers_of_structs_the_code_reads()
    {
        CodeWarmup.Prepare([typeof(Cell), typeof(Spot), typeof(Spots)]);
        var a = new Spot(new Cell(1, 2), 3);

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        bool same = Spots.Same(a, a with { });
        // The second pair differs in Layer alone. Its At fields are equal, so the comparison can't
        // stop there and has to go on to the last field.
        bool other = Spots.Same(a, a with { Layer = 4 });
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.True(same);
        Assert.False(other);
        Assert.Equal(0, compiled);
    }

    private sealed class Busy : Partsy.Engine.Scene.Behaviour
    {
        protected override void Update()
        {
            // A five-hundredth of a second is 2 ms. The loop spins rather than sleeps because a
            // sleep may last far longer than asked, and the test needs a time it can bound.
            var until = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency / 500;
            while (System.Diagnostics.Stopwatch.GetTimestamp() < until)
            {
            }
        }
    }

    [Fact]
    public void Each_part_of_a_frame_gets_the_time_spent_in_it()
    {
        // Leftover objects or render steps would add time to the parts measured here, so all three
        // are cleared first.
        Partsy.Engine.Scene.World.Reset();
        Renderer.Reset();
        Graphics.Reset();
        Graphics.Backend = new NullRenderBackend();
        // Without Render set, the loop would not run the drawing whose parts are expected below.
        var loop = new Partsy.Engine.Timing.FrameLoop { Render = Renderer.RenderFrame };
        new Partsy.Engine.Scene.GameObject("busy").AddComponent<Busy>();
        var path = Path.Combine(_dir, "parts.json");
        var bench = new BenchRecorder(path);
        // The median of five frames is checked, so one or two slow ones, such as the first with
        // its compilation, don't upset the limits.
        for (int i = 0; i < 5; i++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            loop.Tick(1 / 60.0);
            bench.Frame(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds, 0, Graphics.DrawCalls);
        }
        bench.Write(new Dictionary<string, double>());

        var parts = JsonNode.Parse(File.ReadAllText(path))!["frame_parts_ms"]!["p50"]!.AsObject();
        Assert.Equal(["input", "events", "fixed", "update", "gather", "begin", "draw", "flush", "end"], parts.Select(p => p.Key));
        // The lower limit sits just under the 2 ms spin, and the upper is wide because a busy
        // machine can stretch it. The other parts have next to nothing to do and must stay within
        // 1 ms, which shows that the spin isn't charged to them.
        Assert.InRange(parts["update"]!.GetValue<double>(), 1.9, 1000);
        Assert.All(parts.Where(p => p.Key != "update"), p => Assert.InRange(p.Value!.GetValue<double>(), 0, 1));
        Partsy.Engine.Scene.World.Reset();
    }

    [Fact]
    public void A_full_blocking_collection_inside_a_frame_and_the_frames_upload_time_show_in_the_bench()
    {
        Graphics.Backend = new NullRenderBackend();
        var path = Path.Combine(_dir, "gc.json");
        var bench = new BenchRecorder(path);
        // A frame with no upload comes first, so that the count of 1 below shows that frames with
        // an upload time of zero are left out.
        bench.Gc.FrameStart();
        bench.Gc.FrameEnd(0);
        bench.Gc.FrameStart();
        // Forcing a blocking collection of generation 2 between FrameStart and FrameEnd places its
        // pause inside the frame. The checks use "at least" because the runtime may collect on its
        // own as well.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        bench.Gc.FrameEnd(3.5);
        bench.Write(new Dictionary<string, double>());

        var root = JsonNode.Parse(File.ReadAllText(path))!;
        var gc = root["gc"]!;
        Assert.True(gc["gen2"]!.GetValue<int>() >= 1);
        Assert.True(gc["gen2_blocking_in_frame"]!.GetValue<int>() >= 1);
        Assert.True(gc["pause_max_in_frame_ms"]!.GetValue<double>() > 0);
        Assert.Equal(1, root["uploads"]!["frames"]!.GetValue<int>());
        Assert.Equal(3.5, root["uploads"]!["ms_max"]!.GetValue<double>());
    }

    private static void CompileSomethingNew(string name)
    {
        // A method built at run time has no machine code yet, so its first call must compile it.
        // Creating a new one each time gives the test a compilation exactly where it wants one.
        var method = new System.Reflection.Emit.DynamicMethod(name, typeof(int), Type.EmptyTypes);
        var il = method.GetILGenerator();
        il.Emit(System.Reflection.Emit.OpCodes.Ldc_I4_7);
        il.Emit(System.Reflection.Emit.OpCodes.Ret);
        Assert.Equal(7, method.CreateDelegate<Func<int>>()());
    }

    [Fact]
    public void Code_compiled_in_a_frame_after_the_start_shows_in_the_bench_with_its_frame_and_the_starts_does_not()
    {
        Graphics.Backend = new NullRenderBackend();
        var path = Path.Combine(_dir, "jit.json");
        var bench = new BenchRecorder(path);
        // A mark is taken where a frame begins, and FrameEnd reports what was compiled since then,
        // so each frame needs a fresh mark.
        var mark = FrameBreakdown.Mark.Now();
        CompileSomethingNew("InTheStart");
        bench.Jit.FrameEnd(mark, afterStart: false, frame: 0);
        mark = FrameBreakdown.Mark.Now();
        // Nothing is compiled between this mark and its end, so the frame must not be counted.
        // Frame 0 did compile but belongs to the start, which leaves frame 2 as the one reported.
        bench.Jit.FrameEnd(mark, afterStart: true, frame: 1);
        mark = FrameBreakdown.Mark.Now();
        CompileSomethingNew("InPlay");
        bench.Jit.FrameEnd(mark, afterStart: true, frame: 2);
        bench.Write(new Dictionary<string, double>());

        var jit = JsonNode.Parse(File.ReadAllText(path))!["jit_in_frames_after_start"]!;
        Assert.Equal(1, jit["frames"]!.GetValue<long>());
        // At least one, since calling the new method may bring in other code that also has to be
        // compiled.
        Assert.True(jit["methods"]!.GetValue<long>() >= 1);
        Assert.True(jit["ms_max_frame"]!.GetValue<double>() > 0);
        Assert.Equal(2, jit["max_frame"]!.GetValue<long>());
    }
}
