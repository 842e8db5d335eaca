/*
 * Selects how a slot's start value is read and applied.
 */
namespace Vantorel.Engine;

internal enum TweenKind : byte { Float, Vector2, Vector3, Color, Interval, Sequence }
