/*
 * Measures what the engine costs per frame and per start, and sends each figure to Report.Figure.
 * Run goes through the parts in a fixed order: first JSON use, frames under a steady load of
 * routines and tweens, frames whose waits all differ, the bytes of starting a tween or routine,
 * then 64,000 tweens against a hand-written loop. Each frame measurement first steps its host
 * unmeasured, so that one-time costs stay out of the figure. Byte counts come from the calling
 * thread's allocation counter, so they see only what that thread allocates.
 */
using System.Collections;
using System.Diagnostics;
using System.Text.Json.Serialization;
using Vantorel.Engine;

namespace Vantorel.Bench;

/// <summary>
/// The serializer skips public fields by default; BenchJsonContext sets IncludeFields, without
/// which these would be left out of the JSON.
/// </summary>
public sealed class BenchRecord
{
    public string title = "office";
    public int floors = 12;
    public float speed = 1.5f;
    public List<int> stops = new() { 1, 2, 3 };
}

[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true)]
[JsonSerializable(typeof(BenchRecord))]
internal partial class BenchJsonContext : JsonSerializerContext;

/// <summary>
/// Frame cost of many routines and tweens, start costs, tween stepping and first JSON use. The quick
/// mode times a tenth of the frames.
/// </summary>
public static class EngineBench
{
    /// <summary>
    /// Owns the routines the bench starts; its field gives the tweens in StartCosts something to
    /// move.
    /// </summary>
    private sealed class Host : SceneComponent
    {
        public float value;
    }

    /// <summary>
    /// One instance of each wait serves 5,000 routines, so the loops' own yields allocate nothing
    /// and the per-frame byte figure is not raised by the bench.
    /// </summary>
    private static readonly WaitForSeconds GameWait = new(0.5f);
    private static readonly WaitForSecondsRealtime RealWait = new(0.5f);

    private static IEnumerator GameTimeLoop()
    {
        while (true) yield return GameWait;
    }

    private static IEnumerator RealTimeLoop()
    {
        while (true) yield return RealWait;
    }

    // A different length at every wait, as the game's passenger flows wait.
    private static IEnumerator VaryingWaitLoop(int seed)
    {
        int k = seed;
        while (true)
        {
            // The mask clears the sign bit that an overflowing product can set, so k % 1000 stays
            // within 0 to 999 and the wait between 0.2 and just under 0.7 seconds. Seed 0 gives k
            // = 12345, remainder 345, a wait of 0.3725 seconds.
            k = (k * 1103515245 + 12345) & 0x7fffffff;
            yield return Waits.Seconds(0.2f + (k % 1000) / 2000f);
        }
    }

    public static void Run()
    {
        // Comes before any host is built, because a first use can be had only once in a process.
        JsonFirstUse();

        var host = new HeadlessHost();
        var go = new GameObject("bench");
        var owner = go.AddComponent<Host>();
        float sink = 0f;
        for (int i = 0; i < 5_000; i++)
        {
            owner.StartCoroutine(GameTimeLoop());
            owner.StartCoroutine(RealTimeLoop());
        }
        for (int i = 0; i < 10_000; i++)
        {
            // Endless loops keep the number of live tweens at 10,000 through warm-up and
            // measurement; a tween that ended would make later frames cheaper.
            var t = Tween.To(() => sink, v => sink = v, 1f, 2f).SetLoops(-1, LoopType.Yoyo);
            if ((i & 1) == 1) t.SetUpdate(true);
        }

        for (int i = 0; i < BenchOptions.Pick(600, 60); i++) host.Step();
        int frames = BenchOptions.Pick(2_000, 200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Step();
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        Report.Figure("engine.frame_ms", sw.Elapsed.TotalMilliseconds / frames);
        Report.Figure("engine.alloc_bytes_per_frame", (after - before) / (double)frames);

        YieldingFrame();
        // Works on the host whose 10,000 routines and 10,000 tweens are still running, so that
        // host is disposed only after it.
        StartCosts(host, owner);
        Tween64k();
        GC.KeepAlive(sink);
        host.Dispose();
    }

    /// <summary>The same kind of frame, with routines whose every wait has its own length.</summary>
    private static void YieldingFrame()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("bench").AddComponent<Host>();
        float sink = 0f;
        for (int i = 0; i < 10_000; i++) owner.StartCoroutine(VaryingWaitLoop(i));
        for (int i = 0; i < 10_000; i++) Tween.To(() => sink, v => sink = v, 1f, 2f).SetLoops(-1, LoopType.Yoyo);
        for (int i = 0; i < BenchOptions.Pick(600, 60); i++) host.Step();
        int frames = BenchOptions.Pick(2_000, 200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) host.Step();
        long after = GC.GetAllocatedBytesForCurrentThread();
        Report.Figure("engine.frame_alloc_yield_bytes", (after - before) / (double)frames);
        GC.KeepAlive(sink);
    }

    private static void StartCosts(HeadlessHost host, Host owner)
    {
        static IEnumerator Once() { yield return null; }
        for (int i = 0; i < 1000; i++)
        {
            Tween.To(() => owner.value, v => owner.value = v, 1f, 0.1f);
            owner.StartCoroutine(Once());
        }
        // Twenty steps of 0.05 make one second, well past the 0.1 second tweens and the
        // single-yield routines, so the warm-up's starts have ended before the counting begins.
        for (int i = 0; i < 20; i++) host.Step(0.05f);
        const int n = 1000;

        // All that starting costs, the caller's closures, delegates and iterators included.
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        // No frame is stepped between the readings, so the bytes are those of starting alone, not
        // of running.
        for (int i = 0; i < n; i++) Tween.To(() => owner.value, v => owner.value = v, 1f, 0.1f);
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++) owner.StartCoroutine(Once());
        long b2 = GC.GetAllocatedBytesForCurrentThread();
        Report.Figure("engine.tween_start_bytes", (b1 - b0) / (double)n);
        Report.Figure("engine.routine_start_bytes", (b2 - b1) / (double)n);

        // The engine's own share: the caller's delegates and iterators are made before the count.
        for (int i = 0; i < 20; i++) host.Step(0.05f);
        // One getter and one setter serve all n tweens here, whereas the loop above makes new
        // delegates for each; the difference between the two figures is the caller's share.
        Func<float> getter = () => owner.value;
        Action<float> setter = v => owner.value = v;
        var bodies = new IEnumerator[n];
        for (int i = 0; i < n; i++) bodies[i] = Once();
        long e0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++) Tween.To(getter, setter, 1f, 0.1f);
        long e1 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++) owner.StartCoroutine(bodies[i]);
        long e2 = GC.GetAllocatedBytesForCurrentThread();
        Report.Figure("engine.tween_start_engine_bytes", (e1 - e0) / (double)n);
        Report.Figure("engine.routine_start_engine_bytes", (e2 - e1) / (double)n);
    }

    private const int Tweens64k = 64_000;
    /// <summary>
    /// Long enough that no tween reaches the end of a loop: 200 warm-up frames and three runs of
    /// 500 at 1/60 second come to about 28 seconds.
    /// </summary>
    private const float Tween64kDuration = 1000f;
    private static int Tween64kFrames => BenchOptions.Pick(500, 50);
    private const float FrameSeconds = 1f / 60f;

    /// <summary>64,000 endless yoyo tweens stepped by a host whose frame holds nothing else.</summary>
    private static void Tween64k()
    {
        using var host = new HeadlessHost();
        var values = new float[Tweens64k];
        for (int i = 0; i < values.Length; i++)
        {
            // A for loop's closures share its variable, so without this copy each would index with
            // the final i, one past the end of the array.
            int k = i;
            Tween.To(() => values[k], v => values[k] = v, 1f, Tween64kDuration).SetLoops(-1, LoopType.Yoyo);
        }
        for (int i = 0; i < 200; i++) host.Step(FrameSeconds);
        // The three runs go on with the same tweens, whereas each raw run below starts again from
        // fresh arrays.
        double tween = BestOf(3, () =>
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Tween64kFrames; i++) host.Step(FrameSeconds);
            return sw.Elapsed.TotalMilliseconds / Tween64kFrames;
        });
        double raw = BestOf(3, () => RawTween64k(null));
        // The same plain loop handing each value to a setter like the tweens' (one closure per value):
        // the part of the tween loop's cost that is the caller's setters, not the engine.
        var setters = new Action<float>[Tweens64k];
        var sunk = new float[Tweens64k];
        for (int i = 0; i < setters.Length; i++)
        {
            int k = i;
            setters[i] = v => sunk[k] = v;
        }
        double rawSetters = BestOf(3, () => RawTween64k(setters));
        Report.Figure("engine.tween64k_ms", tween);
        Report.Figure("engine.tween64k_raw_ms", raw);
        Report.Figure("engine.tween64k_ratio", tween / raw);
        Report.Figure("engine.tween64k_raw_setter_ms", rawSetters);
    }

    /// <summary>
    /// Takes the smallest result, since other load on the machine can only add time. Zero runs
    /// would return double.MaxValue.
    /// </summary>
    private static double BestOf(int runs, Func<double> run)
    {
        double best = double.MaxValue;
        for (int i = 0; i < runs; i++) best = Math.Min(best, run());
        return best;
    }

    /// <summary>The same values with the same ease and loops, as a plain loop over arrays.</summary>
    private static double RawTween64k(Action<float>[]? setters)
    {
        var values = new float[Tweens64k];
        var elapsed = new float[Tweens64k];
        var from = new float[Tweens64k];
        var to = new float[Tweens64k];
        for (int i = 0; i < Tweens64k; i++) to[i] = 1f;
        const float cycle = 2f * Tween64kDuration;
        const float inverse = 1f / Tween64kDuration;
        void Frame(float dt)
        {
            for (int i = 0; i < values.Length; i++)
            {
                float e = elapsed[i] + dt;
                // Brings the time back into one cycle, there and back, so that loop below is 0 or
                // 1.
                if (e >= cycle) e -= cycle * MathF.Floor(e / cycle);
                elapsed[i] = e;
                int loop = (int)(e * inverse);
                float t = (e - loop * Tween64kDuration) * inverse;
                if (t > 1f) t = 1f;
                // The odd loop runs backwards: at e = 1250, loop is 1 and t is 0.25, which becomes
                // 0.75.
                if ((loop & 1) == 1) t = 1f - t;
                float eased = EaseCurves.Evaluate(Ease.OutQuad, t);
                float value = from[i] + (to[i] - from[i]) * eased;
                // The null test is made per value in both variants, so their difference is the
                // cost of the setter calls.
                if (setters == null) values[i] = value;
                else setters[i](value);
            }
        }
        for (int i = 0; i < 200; i++) Frame(FrameSeconds);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Tween64kFrames; i++) Frame(FrameSeconds);
        double ms = sw.Elapsed.TotalMilliseconds / Tween64kFrames;
        // Counts as a use of the results, so the loop that fills the array cannot be dropped as
        // dead work.
        GC.KeepAlive(values);
        return ms;
    }

    private static void JsonFirstUse()
    {
        JsonBench.FirstUse();
        JsonFirstUseCompiledAhead();
    }

    /// <summary>
    /// The same first use in the release's kind of build: a helper published compiled ahead of time
    /// (bench/JsonFirstAot), started a few times, each start a first use; the best of each figure.
    /// </summary>
    private static void JsonFirstUseCompiledAhead()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vantorel-engine-bench", "json-first-aot");
        var helper = AotPublish.Publish(Path.Combine(AotPublish.RepoRoot(), "bench", "JsonFirstAot", "JsonFirstAot.csproj"), folder);
        var best = new Dictionary<string, double>(StringComparer.Ordinal);
        var order = new List<string>();
        for (int run = 0; run < BenchOptions.Pick(5, 2); run++)
        {
            var start = new ProcessStartInfo(helper) { RedirectStandardOutput = true, RedirectStandardError = true };
            // Gives the helper a data folder of its own under the temporary one, apart from the
            // user's.
            start.Environment[UserDataStore.OverrideVariable] = Path.Combine(folder, "data");
            using var p = Process.Start(start)!;
            // Read alongside standard output: a helper that filled an unread error pipe would
            // block, and ReadToEnd below would never return.
            var errors = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"{helper} failed (exit {p.ExitCode}):\n{output}\n{errors.Result}");
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                int eq = line.IndexOf('=');
                // Skips lines that are not name=number, including those with an empty name.
                if (eq <= 0 || !double.TryParse(line.AsSpan(eq + 1), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v)) continue;
                var name = line[..eq];
                if (!best.TryGetValue(name, out var was)) order.Add(name);
                // Keeps the smallest value per name, so 12.5 followed by 11.8 leaves 11.8; a
                // figure where more is better would not fit here. The order list holds each name
                // once, as first printed.
                best[name] = best.TryGetValue(name, out was) ? Math.Min(was, v) : v;
            }
        }
        // A helper that exits cleanly without its main figure fails the bench instead of leaving a
        // gap in the report.
        if (!best.ContainsKey("engine.json_first_aot_ms")) throw new InvalidOperationException($"{helper} printed no engine.json_first_aot_ms");
        foreach (var name in order) Report.Figure(name, best[name]);
    }
}
