/*
 * Kinds of upgrade slot, whose values index UpgradManager's arrays and so must stay non-negative.
 */
namespace Vantorel.Model;

public enum SlotType
{
    none = 0,
    speed = 1,
    acceleration = 2,
    capacity = 3,
    decoration = 4,
    automatic = 5,
    special = 6,
}
