using System.Text.Json.Serialization;

namespace Vantorel;

/// <summary>
/// The three page templates. The store does not yet resolve a template's page component from a
/// record, so the pages are attached in code until the page switcher lands.
/// </summary>
public sealed class UIPageLibrary : DataAsset
{
    [JsonIgnore] public UIPage? startPage;
    [JsonIgnore] public UIPage? chosenBuildingPage;
    [JsonIgnore] public BuildingUIManager? buildingPage;
}
