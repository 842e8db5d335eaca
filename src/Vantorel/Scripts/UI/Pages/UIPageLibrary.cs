namespace Vantorel.UI;

/// <summary>
/// The three page templates, each named in the record by its template's path; the field holds the
/// page component found on that template.
/// </summary>
public sealed class UIPageLibrary : DataAsset
{
    public StartCanva? startPage;
    public LevelSelectManager? chosenBuildingPage;
    public BuildingUIManager? buildingPage;
}
