/*
 * Repair modes, cycled by numeric value in ChangeFix.
 */
namespace Vantorel.Model;

public enum FixState
{
    none = 0,
    fix = 1,
    /// <summary>
    /// ChangeFix reaches this only from automatic level 2.
    /// </summary>
    auto = 2,
}
