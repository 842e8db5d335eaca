using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Content;

namespace Vantorel.Tests.Shell;

/// <summary>
/// The game's pages on a headless host with the shipped data and templates: a game manager, an audio
/// manager, and helpers to change pages and to point at widgets found by name.
/// </summary>
internal sealed class PageFixture : IDisposable
{
    public readonly HeadlessHost host;

    /// <summary>Starts the game as the launcher does, on the start page.</summary>
    /// <param name="before">Runs on the fresh store before the libraries load (to register test records).</param>
    public PageFixture(int width = 1280, int height = 720, long seed = 1, Action<AssetStore>? before = null)
    {
        host = new HeadlessHost(new AssetStore(ShippedData.AssetRoot, GameJsonContext.Default), width, height);
        GameTemplates.Register(host.Assets);
        before?.Invoke(host.Assets);
        RandomSource.Shared.Seed(seed);
        GameManager.Launch();
        WaitForChange();
        Assert.IsType<StartCanva>(UIPage.curPage);
    }

    public AudioManager audio => AudioManager.Instance!;

    public void Dispose() => host.Dispose();

    public GameManager Manager => GameManager.Instance;

    public UIPageLibrary Pages => Library.uiPageLibrary;

    /// <summary>Asks for a page as the game does, from a routine of the game manager.</summary>
    public void Request(UIPage? page) => Manager.StartCoroutine(UIPage.ChangePage(page));

    /// <summary>Asks for a page (unless it is the start page, shown already) and steps until the change has ended.</summary>
    public T Open<T>(T? page) where T : UIPage
    {
        if (page is StartCanva && UIPage.curPage is StartCanva shown && !UIPage.isChanging) return (T)(UIPage)shown;
        Request(page);
        WaitForChange();
        return Assert.IsType<T>(UIPage.curPage);
    }

    /// <summary>Steps until no page change runs (at most a minute).</summary>
    public void WaitForChange() => Assert.True(host.StepUntil(() => !UIPage.isChanging, 3600), "the page change never ended");

    public GameObject Object(string name) => host.FindByName(name) ?? throw new InvalidOperationException($"nothing named {name} in the scene");

    public T Get<T>(string name) where T : class => Object(name).GetComponent<T>() ?? throw new InvalidOperationException($"{name} has no {typeof(T).Name}");

    public Vector2 Centre(string name) => Get<RectTransform>(name).worldRect.center;

    public void Click(string name) => host.Click(Centre(name));

    /// <summary>A saved run of a shipped building, captured from a building made for the purpose and ended again.</summary>
    public BuildingSavaData SaveOf(BuildingData record)
    {
        var stand = new GameObject("SavePage").AddComponent<BuildingUIManager>();
        GameManager.buildingUINow = stand;
        var building = new Building(record);
        var save = new BuildingSavaData(building);
        building.EndGame();
        SceneComponent.Destroy(stand.gameObject);
        GameManager.buildingNow = null;
        GameManager.buildingUINow = null;
        host.Step();
        return save;
    }

    public BuildingData Building(string name) => Library.buildingLibrary.all.Single(b => b.name == name);

    /// <summary>
    /// Makes the player one who has played before (a best score of 1 on the library's last
    /// building), so that the selection page opens on its usual first choice rather than on the
    /// tutorial it shows a first-time player.
    /// </summary>
    public void ReturningPlayer() => Manager.scores[Library.buildingLibrary.all[^1]] = 1;
}
