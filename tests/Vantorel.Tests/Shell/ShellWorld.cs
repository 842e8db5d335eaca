using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Content;
using static Vantorel.UI.UIBuild;

namespace Vantorel.Tests.Shell;

/// <summary>A page that only slides: somewhere to go from another page in tests.</summary>
public sealed class BlankPage : UIPage
{
    public const string TemplatePath = "Templates/Test/Blank";

    public static GameObject Build()
    {
        var root = TemplateRoot("BlankPage");
        root.gameObject.AddComponent<Canvas>();
        root.gameObject.AddComponent<CanvasScaler>().referenceResolution = WidgetGallery.reference;
        var page = root.gameObject.AddComponent<BlankPage>();
        page.movePart = Fill(root, "Frame");
        return root.gameObject;
    }
}

/// <summary>
/// The game launched headless on its shipped data and templates, as the launcher starts it: a data
/// directory of its own (with a save file written beforehand when given), the UI, and the game
/// manager's start-up.
/// </summary>
internal sealed class ShellWorld : IDisposable
{
    public readonly HeadlessHost host;

    /// <param name="userData">A data directory of the test's own, left as it is at the end; a temporary one when none is given.</param>
    public ShellWorld(string? saveText = null, int width = 1280, int height = 720, UserDataStore? userData = null)
    {
        host = new HeadlessHost(new AssetStore(ShippedData.AssetRoot, GameJsonContext.Default), width, height, userData);
        UISystem.Install(host);
        RandomSource.Shared.Seed(1);
        GameTemplates.Register(host.Assets);
        host.Assets.RegisterTemplate(BlankPage.TemplatePath, BlankPage.Build);
        if (saveText != null) host.UserData.WriteAllText(SavaData.FileName, saveText);
    }

    public BlankPage Blank => host.Assets.Load<GameObject>(BlankPage.TemplatePath).GetComponent<BlankPage>()!;

    public GameManager Launch(UIPage? first = null)
    {
        var manager = GameManager.Launch(first);
        Settle();
        return manager;
    }

    /// <summary>Steps until no page change runs (at most a minute of frames).</summary>
    public void Settle() => Assert.True(host.StepUntil(() => !UIPage.isChanging, 3600), "the page change never ended");

    /// <summary>Asks for a page as the game's buttons do, and waits until it has arrived.</summary>
    public void Change(UIPage page)
    {
        GameManager.Instance.StartCoroutine(UIPage.ChangePage(page));
        Settle();
    }

    /// <summary>Opens a level on the building page and steps until its run has started.</summary>
    public Building PlayLevel(string name)
    {
        var manager = GameManager.Instance;
        manager.buildingData = Library.buildingLibrary.GetData(name);
        Change(Library.uiPageLibrary.buildingPage!);
        Assert.True(host.StepUntil(() => manager.isOnGame, 600), "the run never started");
        Settle();
        return GameManager.buildingNow!;
    }

    public void Dispose() => host.Dispose();
}
