/*
 * Gives named access to three floor records, each null until assigned.
 */
namespace Vantorel.Model;

public sealed class FloorLibrary : DataLibrary<FloorData>
{
    public FloorData? first;
    public FloorData? office;
    public FloorData? store;
}
