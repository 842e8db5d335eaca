using System.Numerics;

namespace Vantorel.Engine;

/// <summary>A command's corners and text origin relative to the scrolled content it is drawn in, kept so that a moved copy lands exactly where a fresh one would.</summary>
internal struct DrawGeometry
{
    public Vector2 bottomLeft, topLeft, topRight, bottomRight, origin;
}
