/*
 * Two-state enum in which an unset field reads as none, the zero value.
 */
namespace Vantorel.Model;

public enum PassenegerMode
{
    none = 0,
    forbidden = 1,
}
