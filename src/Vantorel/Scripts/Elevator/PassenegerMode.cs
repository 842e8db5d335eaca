/*
 * Two-way passenger setting; none is zero, so an unset field holds it.
 */
namespace Vantorel;

public enum PassenegerMode
{
    none = 0,
    forbidden = 1,
}
