using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Vantorel.Engine;
using Vantorel.Engine.Raylib;
using Vantorel.Engine.UI;

namespace Vantorel.Bench;

/// <summary>
/// Where a day turn's cost goes, phase by phase, on the stress building in a headless host: the
/// steps midnight takes (everyone's plans, the building's day, the award with its briefing, the
/// run captured, the save made and written) called one after another as midnight calls them, each
/// timed on the thread's own clock with the bytes it allocated, for the first turn of the process
/// (nothing run before) and for the turns after it. Not a figure of the game bench: a look inside
/// the turn that the game bench measures from outside (the "dayturn" suite; "dayturn office" instead measures the target choices and plans of a shipped level's people).
/// </summary>
public static class DayTurnProbe
{
    private const int Turns = 4;

    public static void Run()
    {
        if (BenchOptions.Args.Length > 1)
        {
            Targets(BenchOptions.Args[1]);
            return;
        }
        var root = Path.Combine(AppContext.BaseDirectory, "Assets");
        using var host = new HeadlessHost(new AssetStore(root, GameJsonContext.Default), 1920, 1080);
        RandomSource.Shared.Seed(3);
        UISystem.Install(host);
        GameTemplates.Register(host.Assets);
        void Step() => host.Step(1f / 60f);
        BuildingBench.Open(host, Step);
        var b = GameManager.buildingNow!;
        var page = GameManager.buildingUINow!;
        var manager = GameManager.Instance;
        host.Time.timeScale = 0f;
        var buffer = new ArrayBufferWriter<byte>(64 * 1024);
        Utf8JsonWriter? json = null;
        for (int turn = 0; turn < Turns; turn++)
        {
            var phases = new List<(string name, double ms, long bytes)>();
            void Phase(string name, Action action)
            {
                long a = GC.GetAllocatedBytesForCurrentThread();
                double t = ThreadClock.Milliseconds();
                action();
                phases.Add((name, ThreadClock.Milliseconds() - t, GC.GetAllocatedBytesForCurrentThread() - a));
            }
            string? text = null;
            Phase("plans (every human's day)", () => { foreach (var h in b.Humans) h.SetDayTime(); });
            Phase("the building's day (action, wear)", () => { b.Action(); b.forecast.MarkUse(b); });
            Phase("the award opened (window, cards, briefing)", () => ((IBuildingUI)page).OfferUpgradAward());
            Phase("the award's first frame", Step);
            Phase("the run captured (BuildingSavaData)", () => { RunSaver.Capture(); manager.Save(b); });
            Phase("the save as text (ToJson)", () => text = SavaData.ToJson(manager));
            Phase("the save into a reused buffer (WriteJson)", () =>
            {
                buffer.ResetWrittenCount();
                json ??= new Utf8JsonWriter(buffer);
                SavaData.WriteJson(manager, buffer, json);
            });
            Phase("the text written (WriteAllText, flushed)", () => host.UserData.WriteAllText(SavaData.FileName, text!));
            Phase("the bytes written (WriteAllBytes, flushed)", () => host.UserData.WriteAllBytes(SavaData.FileName, buffer.WrittenMemory));
            Phase("the bytes queued (the day's save, off the thread)", () => SavaData.SaveGameInBackground(manager));
            RunSaver.FinishWrites();
            Phase("a thread started", () => new Thread(() => { }) { IsBackground = true }.Start());
            Phase("a work item queued to the thread pool", () => ThreadPool.QueueUserWorkItem(static _ => { }, 0, preferLocal: false));
            var award = page.OpenAward ?? throw new InvalidOperationException("no award opened");
            Phase("the award taken", () => award.upgradAwards[0].Take());
            Phase("frames until the award's window is gone", () => BuildingBench.Until(Step, () => award.IsDestroyed, "the award never went"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"turn {turn + 1} ({(turn == 0 ? "first in the process" : "warm")}), {b.Humans.Count} humans, save {buffer.WrittenCount} bytes:"));
            foreach (var (name, ms, bytes) in phases)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-52} {ms,8:0.00} ms {bytes / 1048576.0,9:0.000} MB"));
        }
    }

    /// <summary>
    /// A shipped level played for a few game hours, then what its people's target choices allocate:
    /// every target slot of everyone chosen again once, as their plan steps choose them through the day.
    /// </summary>
    private static void Targets(string level)
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Assets");
        using var host = new HeadlessHost(new AssetStore(root, GameJsonContext.Default), 1920, 1080);
        RandomSource.Shared.Seed(3);
        UISystem.Install(host);
        GameTemplates.Register(host.Assets);
        void Step() => host.Step(1f / 60f);
        var manager = GameManager.Launch(Library.uiPageLibrary.startPage, null);
        manager.pauseOnFocusLoss = false;
        BuildingBench.Until(Step, () => !UIPage.isChanging, "the start page never opened");
        manager.buildingData = Library.buildingLibrary.GetData(level);
        manager.StartCoroutine(UIPage.ChangePage(Library.uiPageLibrary.buildingPage));
        BuildingBench.Until(Step, () => !UIPage.isChanging && manager.isOnGame, "the building page never started play");
        var b = GameManager.buildingNow!;
        host.Time.timeScale = 10f;
        for (int i = 0; i < 60 * 60; i++) Step();
        host.Time.timeScale = 0f;
        for (int round = 0; round < 3; round++)
        {
            int slots = 0;
            long a = GC.GetAllocatedBytesForCurrentThread();
            foreach (var h in b.Humans)
                foreach (var t in h.data.targets)
                {
                    t.SetTarget(h);
                    slots++;
                }
            long grew = GC.GetAllocatedBytesForCurrentThread() - a;
            a = GC.GetAllocatedBytesForCurrentThread();
            foreach (var h in b.Humans) h.SetDayTime();
            long plans = GC.GetAllocatedBytesForCurrentThread() - a;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level}, {b.floors.Count} floors, {b.Humans.Count} humans: {slots} target choices {grew} bytes ({(slots == 0 ? 0 : grew / slots)} each), everyone's plans {plans} bytes"));
        }
    }
}
