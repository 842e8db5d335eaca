using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Content;

namespace Vantorel.Tests.Rendering;

/// <summary>
/// The stress building the benches play, headless at 1920 × 1080: 30 floors, 4 cars stopping at
/// every floor and taking nobody on, 500 passengers kept in their last stretch of patience (so every
/// button pulses and nobody gets angry), the view following the first car.
/// </summary>
internal sealed class StressLevel : IDisposable
{
    public const int Floors = 30, Cars = 4, Passengers = 500;
    private const float UrgentLeft = 8f;

    public readonly HeadlessHost host;
    public readonly Building building;
    public readonly List<Passenger> passengers = new();

    /// <param name="watch">A system added after the UI's, so that it sees each frame's draw list, set-up frames included.</param>
    public StressLevel(IHostSystem? watch = null)
    {
        host = new HeadlessHost(new AssetStore(ShippedData.AssetRoot, GameJsonContext.Default), 1920, 1080);
        RandomSource.Shared.Seed(3);
        UISystem.Install(host);
        if (watch != null) host.AddSystem(watch);
        GameTemplates.Register(host.Assets);
        var manager = GameManager.Launch(Library.uiPageLibrary.startPage, null);
        Assert.True(host.StepUntil(() => !UIPage.isChanging, 3600), "the start page never opened");
        manager.buildingData = Record(host.Assets);
        manager.StartCoroutine(UIPage.ChangePage(Library.uiPageLibrary.buildingPage));
        Assert.True(host.StepUntil(() => !UIPage.isChanging && manager.isOnGame, 3600), "the building page never started play");
        building = GameManager.buildingNow!;
        foreach (var e in building.elevators)
        {
            e.passenegerMode = PassenegerMode.forbidden;
            foreach (var f in building.floors) e.scheduleManager.AddSchedule(new Schedule(f));
        }
        var kinds = Library.passengerDataLibrary.all;
        for (int i = 0; i < Passengers; i++)
        {
            var shipped = kinds[i % kinds.Count];
            var kind = new PassengerData { ID = "stress" + i % kinds.Count, color = shipped.color, patient = 1e6f, weight = 1 };
            var floor = building.floors[i % Floors];
            var target = building.floors[(i * 7 + 3) % Floors];
            if (target == floor) target = building.floors[floor.floorNum % Floors];
            var human = building.AddHuman(kind, floor)!;
            human.curRoom = floor;
            passengers.Add(human.AddPassenger(floor, target, kind.patient, kind.patient - UrgentLeft));
        }
        building.elevators[0].SetTrack(true);
    }

    private static BuildingData Record(AssetStore assets)
    {
        var storey = new FloorData { capacity = 40, floorHeight = 3f, floorIcon = Library.floorLibrary.all[0].floorIcon };
        assets.Register("Data/Floor/stressStorey", storey);
        var record = new BuildingData { startTime = new DayTime(30, 8), shaftCount = Cars, buildingName = "Stress" };
        for (int i = 0; i < Floors; i++) record.floors.Add(storey);
        for (int i = 0; i < Cars; i++) record.elevators.Add(Library.elevatorLibrary.all[0]);
        assets.Register("Data/Building/stressLevel", record);
        return record;
    }

    public BuildingUIManager Page => GameManager.buildingUINow!;

    /// <summary>Where a player's pointer rests: over the rows, in the middle of the building view.</summary>
    public Vector2 OverTheRows()
    {
        var view = Page.floorPool!.parent!.worldRect;
        return new Vector2(view.x + view.width * 0.4f, view.center.Y);
    }

    /// <summary>One frame, after which everyone is back within the last stretch of patience.</summary>
    public void Step()
    {
        host.Step();
        foreach (var p in passengers)
            if (p.patient - p.waittingTime < 2f) p.waittingTime = p.patient - UrgentLeft;
    }

    public void Dispose()
    {
        GameManager.buildingNow?.EndGame();
        host.Dispose();
    }
}
