using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Content;
using static Vantorel.UI.UIBuild;

namespace Vantorel.Tests.UI;

/// <summary>
/// The game's windows on the shipped data, headless, started as the game starts: the game manager
/// with its top canvas, the window manager and the audio manager, on the start page (a plain one
/// when the page library has none).
/// </summary>
internal sealed class WindowWorld : IDisposable
{
    public readonly HeadlessHost host;
    public readonly GameManager manager;
    public readonly UIManager windows;
    public readonly AudioManager audio;

    /// <param name="userData">The player's data directory, when a test starts the game twice on the same one.</param>
    public WindowWorld(int width = 1280, int height = 720, UserDataStore? userData = null)
    {
        host = new HeadlessHost(new AssetStore(ShippedData.AssetRoot, GameJsonContext.Default), width, height, userData);
        UISystem.Install(host);
        RandomSource.Shared.Seed(1);
        GameTemplates.Register(host.Assets);
        Library.uiPageLibrary.startPage ??= TestStartPage();

        manager = GameManager.Launch();
        windows = UIManager.instance!;
        Assert.Same(manager.topCanva, windows.gameObject);
        audio = AudioManager.Instance!;
        Settle();
        host.Step();
    }

    private static StartCanva TestStartPage()
    {
        var root = TemplateRoot("StartPage");
        root.gameObject.AddComponent<Canvas>();
        root.gameObject.AddComponent<CanvasScaler>().referenceResolution = WidgetGallery.reference;
        var page = root.gameObject.AddComponent<StartCanva>();
        page.movePart = Fill(root, "Frame");
        return page;
    }

    /// <summary>A building is being played (the menu pauses it).</summary>
    public void InPlay(float speed = 1f)
    {
        manager.SetOnGame(true);
        host.Time.timeScale = speed;
    }

    public GameObject Object(string name) => host.FindByName(name) ?? throw new InvalidOperationException($"no live object named {name}");

    public GameObject Object(GameObject under, string path) =>
        under.Find(path) ?? throw new InvalidOperationException($"no object at {under.name}/{path}");

    public static Vector2 Centre(GameObject go) => go.GetComponent<RectTransform>()!.worldRect.center;

    public void Click(GameObject go) => host.Click(Centre(go));

    /// <summary>Clicks the object at a path below the first live object named <paramref name="window"/>.</summary>
    public void Click(string window, string path) => Click(Object(Object(window), path));

    public bool IsOpen(string window) => host.FindByName(window) is { IsDestroyed: false } w && w.Find("Content") is { IsDestroyed: false };

    /// <summary>Steps until no page change runs.</summary>
    public void Settle() => Assert.True(host.StepUntil(() => !UIPage.isChanging, 3600), "the page change never ended");

    public void Dispose() => host.Dispose();
}
