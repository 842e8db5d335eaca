/*
 * Keeps two buildings as named fields beside the inherited library.
 */
namespace Vantorel.Model;

public sealed class BuildingLibrary : DataLibrary<BuildingData>
{
    /// <summary>The tutorial building.</summary>
    public BuildingData? guid;
    public BuildingData? office;
}
