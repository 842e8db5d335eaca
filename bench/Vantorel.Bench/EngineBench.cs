using System.Collections;
using System.Diagnostics;
using System.Text.Json.Serialization;
using Vantorel.Engine;

namespace Vantorel.Bench;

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

/// <summary>Frame cost of many routines and tweens, start costs, tween stepping and first JSON use.</summary>
public static class EngineBench
{
    private sealed class Host : SceneComponent
    {
        public float value;
    }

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

    public static void Run()
    {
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
            var t = Tween.To(() => sink, v => sink = v, 1f, 2f).SetLoops(-1, LoopType.Yoyo);
            if ((i & 1) == 1) t.SetUpdate(true);
        }

        for (int i = 0; i < 600; i++) host.Step();
        const int frames = 2_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Step();
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        Report.Figure("engine.frame_ms", sw.Elapsed.TotalMilliseconds / frames);
        Report.Figure("engine.alloc_bytes_per_frame", (after - before) / (double)frames);

        StartCosts(host, owner);
        Tween64k();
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
        host.Step();
        const int n = 1000;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++) Tween.To(() => owner.value, v => owner.value = v, 1f, 0.1f);
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++) owner.StartCoroutine(Once());
        long b2 = GC.GetAllocatedBytesForCurrentThread();
        Report.Figure("engine.tween_start_bytes", (b1 - b0) / (double)n);
        Report.Figure("engine.routine_start_bytes", (b2 - b1) / (double)n);
    }

    private static void Tween64k()
    {
        var host = new HeadlessHost();
        var values = new float[64_000];
        for (int i = 0; i < values.Length; i++)
        {
            int k = i;
            Tween.To(() => values[k], v => values[k] = v, 1f, 1000f).SetLoops(-1, LoopType.Yoyo);
        }
        for (int i = 0; i < 200; i++) host.Step();
        const int frames = 500;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Tweens.StepAllForBench(1f / 60f);
        sw.Stop();
        Report.Figure("engine.tween64k_ms", sw.Elapsed.TotalMilliseconds / frames);
    }

    private static void JsonFirstUse()
    {
        var options = JsonRecords.CreateOptions(BenchJsonContext.Default);
        var sw = Stopwatch.StartNew();
        var text = JsonRecords.Serialize(new BenchRecord(), options);
        var back = JsonRecords.Deserialize<BenchRecord>(text, options);
        sw.Stop();
        if (back?.floors != 12) throw new InvalidOperationException("JSON round trip failed");
        Report.Figure("engine.json_first_ms", sw.Elapsed.TotalMilliseconds);
    }
}
