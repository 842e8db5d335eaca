using System.Numerics;
using Raylib_cs;
using Vantorel.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// Draws the engine's draw list with rlgl's batch. Screen space is y-up, Raylib's is y-down, so
/// every y is flipped here. Plain quads and text share the font's first atlas page, the pictures
/// share one picture atlas bound beside it, and one shader draws them all, glowing pictures
/// included. Clips are applied to the quads themselves (each quad is cut to the clip, its texture
/// coordinates with it), so a clipped list stays in the same batch; only a quad that is not an
/// upright rectangle and crosses a clip's edge falls back to a scissor box. A screen is one draw
/// call until text needs another glyph page.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    private readonly RaylibFont font;
    private readonly UiShader ui;
    private readonly PictureAtlas atlas;
    private readonly List<AtlasEntry> glowSlots = new();
    private readonly List<TexturedQuad> pieces = new();
    private bool slotsChanged = true;
    private bool slotsFullLogged;
    private float modeSet = float.NaN, valueSet = float.NaN;
    private bool shaded;
    // The clips as scissor boxes in the drawing buffer's pixels (for the rare fallback), and as
    // rectangles in the screen's units (y up) that the quads are cut to; both intersected inward.
    private readonly List<(int x, int y, int w, int h)> clips = new();
    private readonly List<(Vector2 min, Vector2 max)> cuts = new();
    private bool scissorOn;
    private (byte r, byte g, byte b, byte a) colourSet;
    private uint boundTexture;
    private bool newDraw;
    private float flipHeight;
    private Vector2 clipScale = Vector2.One;

    /// <summary>Draw calls the last frame caused: runs of the same texture, shader and clip.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Halo width of glowing images at the reference size, in pixels.</summary>
    public float haloPixels = 18f;

    /// <summary>The UI's smallest scale (the canvases' floor), so that halos scale as the pages do.</summary>
    public float minimumUiScale;

    public RaylibRenderer(RaylibFont font) : this(font, null)
    {
    }

    /// <summary>A renderer whose picture atlas was made beforehand (see <see cref="PictureAtlas.MadeAhead"/>).</summary>
    internal RaylibRenderer(RaylibFont font, PictureAtlas? pictures)
    {
        this.font = font;
        atlas = pictures ?? new PictureAtlas();
        ui = new UiShader();
        if (!ui.IsValid) Logger.Current.Warning("The UI shader could not be made: pictures draw from the atlas without their glow.");
        glowSlots.Add(atlas.White);
        atlas.White.glowSlot = 0;
    }

    public RaylibFont Font => font;

    /// <summary>The side of the picture atlas in pixels, and how often it has been sent to the graphics card.</summary>
    public int AtlasSize => atlas.Size;
    public int AtlasUploads => atlas.Uploads;

    /// <summary>
    /// Before the first frame: the pictures read beforehand go on the atlas and the atlas to the
    /// graphics card, and a tiny quad is drawn with the shader in each of its ways and flushed, so
    /// that what a driver does on first use (a software renderer compiles the shader for the state it
    /// is drawn with) is done now and not in the first frame. The first frame clears what they leave.
    /// </summary>
    internal void Prepare(IReadOnlyList<DecodedPicture>? pictures)
    {
        if (pictures != null)
            foreach (var p in pictures) atlas.Place(p);
        atlas.Upload();
        if (atlas.TakeMoved()) slotsChanged = true;
        if (!ui.IsValid) return;
        // Inside a frame's drawing, whose matrices the batch needs; the frame is not shown (no EndDrawing).
        Raylib_cs.Raylib.BeginDrawing();
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.BeginShaderMode(ui.shader);
        ui.BindPictures(atlas.Texture);
        Rlgl.SetTexture(font.Pages[0].Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int mode = 0; mode < 4; mode++)
        {
            Rlgl.Normal3f(mode, 0f, 1f);
            float x = 2 * mode;
            Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex2f(x, 0f);
            Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex2f(x, 1f);
            Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex2f(x + 1f, 1f);
            Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex2f(x + 1f, 0f);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndShaderMode();
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Submits the list and flushes the batch, so the frame's drawing is all handed over; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(DrawList list, int screenWidth, int screenHeight)
    {
        flipHeight = screenHeight;
        // Scissor boxes are in the drawing buffer's pixels, which need not be the window's
        // (a full-screen mode unlike the window's size, a high-density display).
        clipScale = new Vector2(RL.GetRenderWidth() / (float)Math.Max(1, screenWidth), RL.GetRenderHeight() / (float)Math.Max(1, screenHeight));
        float uiScale = CanvasScaler.Factor(screenWidth, screenHeight, CanvasScaler.ReferenceSize, minimumUiScale);
        DrawCalls = 0;
        newDraw = true;
        boundTexture = 0;
        clips.Clear();
        cuts.Clear();
        scissorOn = false;
        var commands = list.Commands;
        PreparePictures(commands);
        Rlgl.DisableBackfaceCulling();
        shaded = ui.IsValid;
        if (shaded)
        {
            Raylib_cs.Raylib.BeginShaderMode(ui.shader);
            ui.SetHalo(haloPixels * Math.Max(uiScale, 0.5f));
            if (slotsChanged)
            {
                for (int i = 0; i < glowSlots.Count; i++) ui.SetCell(i, atlas.UvRect(glowSlots[i].cell));
                ui.SendCells();
                slotsChanged = false;
            }
            ui.BindPictures(atlas.Texture);
        }
        modeSet = valueSet = float.NaN;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.kind)
            {
                case DrawKind.Quad:
                    var material = c.material;
                    float g = material != null && material.shader == GlowShader.Name ? material.GetFloat(GlowShader.Property) : 0f;
                    if (g > 0.001f && shaded) DrawGlowing(c, g, uiScale);
                    else DrawQuad(c);
                    break;
                case DrawKind.Text:
                    DrawText(c);
                    break;
                case DrawKind.PushClip:
                    PushClip(c.clipMin, c.clipMax);
                    break;
                case DrawKind.PopClip:
                    PopClip();
                    break;
            }
        }
        Flush();
        if (scissorOn) Rlgl.DisableScissorTest();
        scissorOn = false;
        clips.Clear();
        cuts.Clear();
        if (shaded) Raylib_cs.Raylib.EndShaderMode();
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Before anything is drawn: every picture of the frame gets its place on the atlas (read from its
    /// file the first time), every glowing one a slot in the shader's table, and the atlas goes to
    /// the graphics card if it changed, so the frame that first shows a picture already has it.
    /// </summary>
    private void PreparePictures(ReadOnlySpan<DrawCommand> commands)
    {
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.kind != DrawKind.Quad || c.sprite == null) continue;
            var textures = SpriteTextures.For(c.sprite, WantsLarge(c), atlas);
            if (textures == null || c.material == null || c.material.shader != GlowShader.Name || c.slice != Vector4.Zero) continue;
            var entry = textures.Pick(WantsLarge(c));
            if (entry.glowSlot >= 0) continue;
            if (glowSlots.Count < UiShader.Slots)
            {
                entry.glowSlot = glowSlots.Count;
                glowSlots.Add(entry);
                slotsChanged = true;
            }
            else if (!slotsFullLogged)
            {
                slotsFullLogged = true;
                Logger.Current.Warning($"More than {UiShader.Slots - 1} different pictures glow; {c.sprite.name} and later ones glow as boxes.");
            }
        }
        atlas.Upload();
        if (atlas.TakeMoved()) slotsChanged = true;
    }

    /// <summary>Tells the shader how the next quads are drawn (see <see cref="UiShader"/>); the normal is batch state, so it is set only when it changes.</summary>
    private void Mode(float mode, float value)
    {
        if (mode == modeSet && value == valueSet) return;
        modeSet = mode;
        valueSet = value;
        Rlgl.Normal3f(mode, value, 1f);
    }

    private void DrawQuad(in DrawCommand c)
    {
        QuadGeometry.Build(c, pieces);
        if (pieces.Count == 0) return;
        var color = Bytes(c.color);
        if (color.a == 0) return;
        var textures = c.sprite != null ? SpriteTextures.For(c.sprite, WantsLarge(c), atlas) : null;
        Reserve(pieces.Count);
        Rlgl.Begin(DrawMode.Quads);
        Colour(color);
        if (textures == null)
        {
            // Plain colour: every corner samples the white block.
            Use(font.Pages[0].Id);
            Mode(0f, 0f);
            var uv = font.WhiteUv;
            foreach (var q in pieces) Quad(q.p1, uv, q.p0, uv, q.p3, uv, q.p2, uv);
        }
        else
        {
            var cell = textures.Pick(WantsLarge(c)).cell;
            // With the shader the atlas is bound beside the glyph page, so pictures need no texture change.
            Use(shaded ? font.Pages[0].Id : atlas.Texture.Id);
            Mode(1f, 0f);
            foreach (var q in pieces)
                Quad(q.p1, atlas.Uv(cell, q.t1), q.p0, atlas.Uv(cell, q.t0), q.p3, atlas.Uv(cell, q.t3), q.p2, atlas.Uv(cell, q.t2));
        }
        Rlgl.End();
    }

    /// <summary>
    /// A glowing image, in the batch: a quad grown by the halo on every side that draws the picture
    /// brightened with its halo around it; a nine-slice frame instead gets the halo around its whole
    /// rectangle, then its nine pieces brightened.
    /// </summary>
    private void DrawGlowing(in DrawCommand c, float g, float uiScale)
    {
        var color = Bytes(c.color);
        if (color.a == 0) return;
        var textures = c.sprite != null ? SpriteTextures.For(c.sprite, WantsLarge(c), atlas) : null;
        var entry = textures?.Pick(WantsLarge(c)) ?? atlas.White;
        float width = Math.Max(1f, Vector2.Distance(c.bottomLeft, c.bottomRight));
        float height = Math.Max(1f, Vector2.Distance(c.bottomLeft, c.topLeft));
        float halo = haloPixels * Math.Max(uiScale, 0.5f);
        var haloUv = new Vector2(halo / width, halo / height);
        bool sliced = textures != null && c.slice != Vector4.Zero;
        float glow = Math.Min(g, 63.9f);
        int slot = sliced ? 0 : Math.Max(entry.glowSlot, 0);

        Reserve(1);
        Rlgl.Begin(DrawMode.Quads);
        Use(font.Pages[0].Id);
        Mode(sliced ? 3f : 2f, slot * 64f + glow);
        Colour(color);
        float du = haloUv.X, dv = haloUv.Y;
        Quad(QuadGeometry.At(c, -du, 1 + dv), new Vector2(-du, -dv),
            QuadGeometry.At(c, -du, -dv), new Vector2(-du, 1 + dv),
            QuadGeometry.At(c, 1 + du, -dv), new Vector2(1 + du, 1 + dv),
            QuadGeometry.At(c, 1 + du, 1 + dv), new Vector2(1 + du, -dv));
        Rlgl.End();
        if (!sliced) return;
        // The frame itself, brightened, in its nine pieces.
        QuadGeometry.Build(c, pieces);
        Reserve(pieces.Count);
        Rlgl.Begin(DrawMode.Quads);
        Use(font.Pages[0].Id);
        Mode(1f, glow);
        Colour(color);
        var cell = entry.cell;
        foreach (var q in pieces)
            Quad(q.p1, atlas.Uv(cell, q.t1), q.p0, atlas.Uv(cell, q.t0), q.p3, atlas.Uv(cell, q.t3), q.p2, atlas.Uv(cell, q.t2));
        Rlgl.End();
    }

    private void DrawText(in DrawCommand c)
    {
        var text = c.text;
        if (string.IsNullOrEmpty(text) || c.fontSize <= 0f) return;
        var color = Bytes(c.color);
        if (color.a == 0) return;
        var atlas = font.Pick(c.fontSize, c.fontWeight);
        if (atlas == null) return;
        float pixelHeight = font.PixelHeightOf(c.fontSize);
        float scale = pixelHeight / atlas.pixelHeight;
        bool exact = MathF.Abs(scale - 1f) < 0.02f;
        float lineTop = flipHeight - c.origin.Y + (font.LineHeight(c.fontSize) - pixelHeight) * 0.5f;
        float penX = c.origin.X;
        if (exact)
        {
            // At the atlas's own size, whole pixels keep the glyphs sharp.
            lineTop = MathF.Round(lineTop);
            penX = MathF.Round(penX);
        }
        var pages = font.Pages;
        var face = font.FileOf(c.fontWeight);
        Reserve(text.Length);
        Rlgl.Begin(DrawMode.Quads);
        Mode(0f, 0f);
        Colour(color);
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (atlas.glyphs.TryGetValue(cp, out var glyph) && glyph.size.X > 0 && glyph.size.Y > 0 && cp != ' ')
            {
                float x0 = (exact ? MathF.Round(penX) : penX) + glyph.offset.X * scale;
                float y0 = lineTop + glyph.offset.Y * scale;
                float x1 = x0 + glyph.size.X * scale, y1 = y0 + glyph.size.Y * scale;
                Use(pages[glyph.page].Id);
                Glyph(x0, y0, x1, y1, glyph.uvMin, glyph.uvMax);
            }
            penX += face.Advance(cp) * c.fontSize;
        }
        Rlgl.End();
    }

    private void PushClip(Vector2 min, Vector2 max)
    {
        min *= clipScale;
        max *= clipScale;
        int x = (int)MathF.Floor(min.X), y = (int)MathF.Floor(min.Y);
        int x2 = (int)MathF.Ceiling(max.X), y2 = (int)MathF.Ceiling(max.Y);
        if (clips.Count > 0)
        {
            var top = clips[^1];
            x = Math.Max(x, top.x); y = Math.Max(y, top.y);
            x2 = Math.Min(x2, top.x + top.w); y2 = Math.Min(y2, top.y + top.h);
        }
        clips.Add((x, y, Math.Max(0, x2 - x), Math.Max(0, y2 - y)));
        var cut = (min: min / clipScale, max: max / clipScale);
        if (cuts.Count > 0)
        {
            var outer = cuts[^1];
            cut = (Vector2.Max(cut.min, outer.min), Vector2.Min(cut.max, outer.max));
        }
        cuts.Add(cut);
        EndScissor();
    }

    private void PopClip()
    {
        if (clips.Count == 0) return;
        clips.RemoveAt(clips.Count - 1);
        cuts.RemoveAt(cuts.Count - 1);
        EndScissor();
    }

    /// <summary>A scissor box set for a fallback quad belongs to the clip it was set for.</summary>
    private void EndScissor()
    {
        if (!scissorOn) return;
        Flush();
        Rlgl.DisableScissorTest();
        scissorOn = false;
    }

    /// <summary>One quad in the screen's units, its corners in drawing order with their texture coordinates, cut to the current clip.</summary>
    private void Quad(Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc, Vector2 d, Vector2 ud)
    {
        if (cuts.Count == 0)
        {
            Corner(a, ua); Corner(b, ub); Corner(c, uc); Corner(d, ud);
            return;
        }
        Span<Vector2> p = [a, b, c, d];
        Span<Vector2> uv = [ua, ub, uc, ud];
        var (cmin, cmax) = cuts[^1];
        var result = QuadClip.Apply(p, uv, cmin, cmax);
        if (result == QuadClip.Result.Outside) return;
        if (result == QuadClip.Result.NeedsScissor) StartScissor();
        for (int i = 0; i < 4; i++) Corner(p[i], uv[i]);
    }

    /// <summary>A glyph's rectangle in the window's units (y down), cut to the current clip.</summary>
    private void Glyph(float x0, float y0, float x1, float y1, Vector2 uvMin, Vector2 uvMax)
    {
        Span<Vector2> p = [new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0)];
        Span<Vector2> uv = [uvMin, new(uvMin.X, uvMax.Y), uvMax, new(uvMax.X, uvMin.Y)];
        if (cuts.Count > 0)
        {
            var (cmin, cmax) = cuts[^1];
            // The clip in the same y-down units as the glyph.
            var result = QuadClip.Apply(p, uv, new Vector2(cmin.X, flipHeight - cmax.Y), new Vector2(cmax.X, flipHeight - cmin.Y));
            if (result == QuadClip.Result.Outside) return;
        }
        for (int i = 0; i < 4; i++)
        {
            Rlgl.TexCoord2f(uv[i].X, uv[i].Y);
            Rlgl.Vertex2f(p[i].X, p[i].Y);
        }
    }

    /// <summary>
    /// Turns the current clip's scissor box on in the middle of a run of quads: the run so far is
    /// drawn first, then the run goes on with the same texture, mode and colour.
    /// </summary>
    private void StartScissor()
    {
        if (scissorOn || clips.Count == 0) return;
        uint texture = boundTexture;
        float mode = modeSet, value = valueSet;
        Rlgl.End();
        Flush();
        var top = clips[^1];
        Rlgl.EnableScissorTest();
        // Scissor boxes are in GL's window space, which is y-up like ours.
        Rlgl.Scissor(top.x, top.y, top.w, top.h);
        scissorOn = true;
        Rlgl.Begin(DrawMode.Quads);
        Use(texture);
        modeSet = valueSet = float.NaN;
        Mode(mode, value);
        Rlgl.Color4ub(colourSet.r, colourSet.g, colourSet.b, colourSet.a);
    }

    private void Colour((byte r, byte g, byte b, byte a) c)
    {
        colourSet = c;
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
    }

    private void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        boundTexture = 0;
        newDraw = true;
        if (shaded) ui.BindPictures(atlas.Texture);
    }

    /// <summary>Makes room in the batch for this many quads; a full batch is drawn first (and its texture forgotten).</summary>
    private void Reserve(int quads)
    {
        if (Rlgl.CheckRenderBatchLimit(4 * quads))
        {
            boundTexture = 0;
            newDraw = true;
            if (shaded) ui.BindPictures(atlas.Texture);
        }
    }

    /// <summary>Binds a texture, counting each new run as a draw call.</summary>
    private void Use(uint texture)
    {
        if (texture != boundTexture)
        {
            Rlgl.SetTexture(texture);
            boundTexture = texture;
            newDraw = true;
        }
        if (newDraw)
        {
            DrawCalls++;
            newDraw = false;
        }
    }

    private void Corner(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, flipHeight - p.Y);
    }

    private static bool WantsLarge(in DrawCommand c)
    {
        var s = c.sprite;
        if (s?.file2x == null || s.width <= 0) return false;
        float shown = Vector2.Distance(c.bottomLeft, c.bottomRight);
        float perPixel = c.slice != Vector4.Zero && c.sliceScale > 0f ? c.sliceScale : shown / s.width;
        return perPixel > 1.25f;
    }

    private static (byte r, byte g, byte b, byte a) Bytes(Color c) => c.ToBytes();

    public void Dispose()
    {
        ui.Dispose();
        atlas.Dispose();
    }
}
