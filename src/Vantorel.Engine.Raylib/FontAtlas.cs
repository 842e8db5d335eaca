using System.Numerics;

namespace Vantorel.Engine.Raylib;

/// <summary>The glyphs of one face at one rasterised size: where each sits on the atlas pages.</summary>
public sealed class FontAtlas
{
    public readonly struct Glyph(int page, Vector2 uvMin, Vector2 uvMax, Vector2 size, Vector2 offset)
    {
        public readonly int page = page;
        public readonly Vector2 uvMin = uvMin;
        public readonly Vector2 uvMax = uvMax;
        /// <summary>Bitmap size in atlas pixels.</summary>
        public readonly Vector2 size = size;
        /// <summary>Bitmap top-left relative to the pen at the top of the line box, in atlas pixels (y down).</summary>
        public readonly Vector2 offset = offset;
    }

    /// <summary>The rasterised height from ascent to descent, in pixels.</summary>
    public int pixelHeight { get; }
    public FontWeight weight { get; }
    public Dictionary<int, Glyph> glyphs { get; } = new();

    public FontAtlas(int pixelHeight, FontWeight weight = FontWeight.Regular)
    {
        this.pixelHeight = pixelHeight;
        this.weight = weight;
    }
}
