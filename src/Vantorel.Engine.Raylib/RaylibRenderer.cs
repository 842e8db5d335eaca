using System.Numerics;
using Raylib_cs;
using Vantorel.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// Draws the engine's draw list. Screen space is y-up, Raylib's is y-down, so every y is flipped
/// here. The frame's corners go into one array of vertices, sent to the graphics card in one
/// upload and drawn in runs from it (instead of a call per corner through Raylib's batch). Plain
/// quads and text share the font's first atlas page, the pictures share one picture atlas bound
/// beside it, and a run of them is one draw call with the cheap <see cref="UiShader"/>; a glowing
/// picture is a run of its own with <see cref="HaloShader"/>, so only it pays for its halo. Clips
/// are applied to the quads themselves (each quad is cut to the clip, its texture coordinates with
/// it, and one wholly outside is dropped), so a clipped list stays in the same run; only a quad that
/// is not an upright rectangle and crosses a clip's edge falls back to a scissor box.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    // Indices are 16-bit, so one upload holds at most this many quads; a longer frame is drawn in parts.
    private const int MaxQuads = 65536 / 4;

    private enum Shading : byte
    {
        Cheap,
        Halo,
        // The driver refused the UI's shaders: Raylib's default one, a texture per run.
        Plain,
    }

    /// <summary>Consecutive quads drawn with one call: the same shading, glyph page and scissor box.</summary>
    private struct Run
    {
        public int first, count;
        public Shading shading;
        public uint texture;
        public bool text, pictures;
        public bool scissor;
        public (int x, int y, int w, int h) box;
    }

    private readonly RaylibFont font;
    private readonly UiShader ui;
    private readonly HaloShader halo;
    private readonly PictureAtlas atlas;
    private readonly List<AtlasEntry> glowSlots = new();
    private readonly List<TexturedQuad> pieces = new();
    private bool slotsChanged = true;
    private bool slotsFullLogged;
    private bool shaded;
    // The clips as scissor boxes in the drawing buffer's pixels (for the rare fallback), and as
    // rectangles in the screen's units (y up) that the quads are cut to; both intersected inward.
    private readonly List<(int x, int y, int w, int h)> clips = new();
    private readonly List<(Vector2 min, Vector2 max)> cuts = new();
    private bool scissorOn;
    private float flipHeight;
    private Vector2 clipScale = Vector2.One;

    // The frame's vertices and runs, and the state the next quads are added with.
    private UiVertex[] vertices = new UiVertex[4 * 1024];
    private int quads;
    private readonly List<Run> runs = new();
    private (byte r, byte g, byte b, byte a) colour;
    private Vector3 normal;
    private Shading shading;
    private uint texture;
    private bool currentText;
    private uint vao, vbo, ibo;
    private Matrix4x4 matrix;

    /// <summary>Draw calls the last frame caused: runs of the same shader, glyph page and clip.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Halo width of glowing images at the reference size, in pixels.</summary>
    public float haloPixels = 18f;

    /// <summary>The UI's smallest scale (the canvases' floor), so that halos scale as the pages do.</summary>
    public float minimumUiScale;
    /// <summary>The player's scale of the UI on top of the window's (see <c>UISystem.userScale</c>).</summary>
    public float userScale = 1f;

    public RaylibRenderer(RaylibFont font) : this(font, null)
    {
    }

    /// <summary>
    /// A renderer whose picture atlas was made beforehand (see <see cref="PictureAtlas.MadeAhead"/>);
    /// <paramref name="plain"/> draws as when the driver refuses the UI's shaders, for the tests of
    /// that fallback.
    /// </summary>
    internal RaylibRenderer(RaylibFont font, PictureAtlas? pictures, bool plain = false)
    {
        this.font = font;
        atlas = pictures ?? new PictureAtlas();
        ui = new UiShader();
        halo = new HaloShader();
        StartupTrace.Mark("shaders compiled");
        this.plain = plain;
        if (!Shaded)
        {
            Logger.Current.Warning("The UI shaders could not be made: pictures draw from the atlas without their glow.");
            // Raylib's default shader reads a glyph page's colour and alpha as they are.
            font.UseTwoChannelPages();
        }
        glowSlots.Add(atlas.White);
        atlas.White.glowSlot = 0;
        MakeBuffers();
    }

    public RaylibFont Font => font;

    private readonly bool plain;

    /// <summary>Whether the UI's own shaders draw (else Raylib's default one does, and pictures do not glow).</summary>
    public bool Shaded => !plain && ui.IsValid && halo.IsValid;

    /// <summary>The side of the picture atlas in pixels, and how often it has been sent to the graphics card.</summary>
    public int AtlasSize => atlas.Size;
    public int AtlasUploads => atlas.Uploads;

    /// <summary>How often new pictures were sent to the atlas as their rectangles alone.</summary>
    public int AtlasRegionUpdates => atlas.RegionUpdates;

    private void MakeBuffers()
    {
        var indices = new ushort[MaxQuads * 6];
        for (int q = 0, k = 0; q < MaxQuads; q++, k += 4)
        {
            // The triangles Raylib's batch makes of a quad, so the pixels are the same.
            int i = q * 6;
            indices[i] = (ushort)k;
            indices[i + 1] = (ushort)(k + 1);
            indices[i + 2] = (ushort)(k + 2);
            indices[i + 3] = (ushort)k;
            indices[i + 4] = (ushort)(k + 2);
            indices[i + 5] = (ushort)(k + 3);
        }
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, MaxQuads * 4 * UiVertex.Size, true);
        Rlgl.SetVertexAttribute(0, 2, Rlgl.FLOAT, false, UiVertex.Size, UiVertex.PositionOffset);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, UiVertex.Size, UiVertex.TexCoordOffset);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, UiVertex.Size, UiVertex.NormalOffset);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, UiVertex.Size, UiVertex.ColorOffset);
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* i = indices)
            ibo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Before the first frame: the pictures read beforehand go on the atlas and the atlas to the
    /// graphics card, so that the first frame already has them.
    /// </summary>
    internal void Prepare(IReadOnlyList<DecodedPicture>? pictures)
    {
        if (pictures != null)
            foreach (var p in pictures) atlas.Place(p);
        atlas.Upload();
        StartupTrace.Mark($"picture atlas uploaded ({atlas.Size} pixels a side)");
        if (atlas.TakeMoved()) slotsChanged = true;
        shaded = Shaded;
    }

    /// <summary>
    /// Right after the first frame: a tiny quad drawn with each shader in each of its ways, so that
    /// what a driver does on first use (a software renderer compiles the shader for the state it is
    /// drawn with) is done now rather than in the frame that first needs it. Not before the first
    /// frame, which compiles only the ways it draws in and would wait for all of them. The next
    /// frame clears what they leave.
    /// </summary>
    internal void WarmShaders()
    {
        if (!shaded) return;
        // Inside a frame's drawing, whose matrices the draws need; the frame is not shown (no EndDrawing).
        RL.BeginDrawing();
        Begin(RL.GetScreenHeight());
        colour = (255, 255, 255, 255);
        var uv = font.WhiteUv;
        float x = 0f;
        void Tiny(Shading how, float mode, float value)
        {
            Start(how, how == Shading.Cheap && mode == 0f ? font.Pages[0].Id : 0u, mode == 0f);
            SetMode(mode, value);
            Corner(new Vector2(x, 0f), uv); Corner(new Vector2(x, 1f), uv); Corner(new Vector2(x + 1f, 1f), uv); Corner(new Vector2(x + 1f, 0f), uv);
            x += 2f;
        }
        // Each cheap variant: text alone, pictures alone, both; then the halo in both its modes.
        Tiny(Shading.Cheap, 0f, 0f);
        Flush();
        Tiny(Shading.Cheap, 1f, 0f);
        Flush();
        Tiny(Shading.Cheap, 0f, 0f);
        Tiny(Shading.Cheap, 1f, 0f);
        Tiny(Shading.Halo, 2f, 1f);
        Tiny(Shading.Halo, 3f, 1f);
        Flush();
        End();
    }

    /// <summary>Submits the list and draws it, so the frame's drawing is all handed over; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(DrawList list, int screenWidth, int screenHeight)
    {
        // Scissor boxes are in the drawing buffer's pixels, which need not be the window's
        // (a full-screen mode unlike the window's size, a high-density display).
        clipScale = new Vector2(RL.GetRenderWidth() / (float)Math.Max(1, screenWidth), RL.GetRenderHeight() / (float)Math.Max(1, screenHeight));
        float uiScale = CanvasScaler.Factor(screenWidth, screenHeight, CanvasScaler.ReferenceSize, minimumUiScale, userScale);
        DrawCalls = 0;
        clips.Clear();
        cuts.Clear();
        scissorOn = false;
        var commands = list.Commands;
        PreparePictures(commands);
        shaded = Shaded;
        if (shaded)
        {
            halo.SetHalo(haloPixels * Math.Max(uiScale, 0.5f));
            if (slotsChanged)
            {
                for (int i = 0; i < glowSlots.Count; i++) halo.SetCell(i, atlas.UvRect(glowSlots[i].cell));
                halo.SendCells();
                slotsChanged = false;
            }
        }
        Begin(screenHeight);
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
        End();
        clips.Clear();
        cuts.Clear();
        scissorOn = false;
    }

    /// <summary>
    /// Before anything is drawn: every picture of the frame gets its place on the atlas (read from its
    /// file the first time), every glowing one a slot in the halo shader's table, and the atlas goes
    /// to the graphics card if it changed, so the frame that first shows a picture already has it.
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
            if (glowSlots.Count < HaloShader.Slots)
            {
                entry.glowSlot = glowSlots.Count;
                glowSlots.Add(entry);
                slotsChanged = true;
            }
            else if (!slotsFullLogged)
            {
                slotsFullLogged = true;
                Logger.Current.Warning($"More than {HaloShader.Slots - 1} different pictures glow; {c.sprite.name} and later ones glow as boxes.");
            }
        }
        atlas.Upload();
        if (atlas.TakeMoved()) slotsChanged = true;
    }

    private void DrawQuad(in DrawCommand c)
    {
        QuadGeometry.Build(c, pieces);
        if (pieces.Count == 0) return;
        colour = c.color.ToBytes();
        if (colour.a == 0) return;
        var textures = c.sprite != null ? SpriteTextures.For(c.sprite, WantsLarge(c), atlas) : null;
        if (textures == null)
        {
            // Plain colour: every corner samples the white block.
            Start(shaded ? Shading.Cheap : Shading.Plain, font.Pages[0].Id, text: true);
            SetMode(0f, 0f);
            var uv = font.WhiteUv;
            foreach (var q in pieces) Quad(q.p1, uv, q.p0, uv, q.p3, uv, q.p2, uv);
            return;
        }
        var cell = textures.Pick(WantsLarge(c)).cell;
        // With the UI's shaders the atlas is bound beside the glyph page, so pictures need no texture of their own.
        if (shaded) Start(Shading.Cheap, 0u, text: false);
        else Start(Shading.Plain, atlas.Texture.Id, text: false);
        SetMode(1f, 0f);
        foreach (var q in pieces)
            Quad(q.p1, atlas.Uv(cell, q.t1), q.p0, atlas.Uv(cell, q.t0), q.p3, atlas.Uv(cell, q.t3), q.p2, atlas.Uv(cell, q.t2));
    }

    /// <summary>
    /// A glowing image: a quad grown by the halo on every side that draws the picture brightened
    /// with its halo around it; a nine-slice frame instead gets the halo around its whole rectangle,
    /// then its nine pieces brightened.
    /// </summary>
    private void DrawGlowing(in DrawCommand c, float g, float uiScale)
    {
        colour = c.color.ToBytes();
        if (colour.a == 0) return;
        var textures = c.sprite != null ? SpriteTextures.For(c.sprite, WantsLarge(c), atlas) : null;
        var entry = textures?.Pick(WantsLarge(c)) ?? atlas.White;
        float width = Math.Max(1f, Vector2.Distance(c.bottomLeft, c.bottomRight));
        float height = Math.Max(1f, Vector2.Distance(c.bottomLeft, c.topLeft));
        float haloWidth = haloPixels * Math.Max(uiScale, 0.5f);
        var haloUv = new Vector2(haloWidth / width, haloWidth / height);
        bool sliced = textures != null && c.slice != Vector4.Zero;
        float glow = Math.Min(g, 63.9f);
        int slot = sliced ? 0 : Math.Max(entry.glowSlot, 0);

        Start(Shading.Halo, 0u, text: false);
        SetMode(sliced ? 3f : 2f, slot * 64f + glow);
        float du = haloUv.X, dv = haloUv.Y;
        Quad(QuadGeometry.At(c, -du, 1 + dv), new Vector2(-du, -dv),
            QuadGeometry.At(c, -du, -dv), new Vector2(-du, 1 + dv),
            QuadGeometry.At(c, 1 + du, -dv), new Vector2(1 + du, 1 + dv),
            QuadGeometry.At(c, 1 + du, 1 + dv), new Vector2(1 + du, -dv));
        if (!sliced) return;
        // The frame itself, brightened, in its nine pieces.
        QuadGeometry.Build(c, pieces);
        Start(Shading.Cheap, 0u, text: false);
        SetMode(1f, glow);
        var cell = entry.cell;
        foreach (var q in pieces)
            Quad(q.p1, atlas.Uv(cell, q.t1), q.p0, atlas.Uv(cell, q.t0), q.p3, atlas.Uv(cell, q.t3), q.p2, atlas.Uv(cell, q.t2));
    }

    private void DrawText(in DrawCommand c)
    {
        var text = c.text;
        if (string.IsNullOrEmpty(text) || c.fontSize <= 0f) return;
        colour = c.color.ToBytes();
        if (colour.a == 0) return;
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
        var how = shaded ? Shading.Cheap : Shading.Plain;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (atlas.glyphs.TryGetValue(cp, out var glyph) && glyph.size.X > 0 && glyph.size.Y > 0 && cp != ' ')
            {
                float x0 = (exact ? MathF.Round(penX) : penX) + glyph.offset.X * scale;
                float y0 = lineTop + glyph.offset.Y * scale;
                float x1 = x0 + glyph.size.X * scale, y1 = y0 + glyph.size.Y * scale;
                Start(how, pages[glyph.page].Id, text: true);
                SetMode(0f, 0f);
                Glyph(x0, y0, x1, y1, glyph.uvMin, glyph.uvMax);
            }
            penX += face.Advance(cp) * c.fontSize;
        }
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
        scissorOn = false;
    }

    private void PopClip()
    {
        if (clips.Count == 0) return;
        clips.RemoveAt(clips.Count - 1);
        cuts.RemoveAt(cuts.Count - 1);
        // A scissor box set for a fallback quad belongs to the clip it was set for.
        scissorOn = false;
    }

    /// <summary>One quad in the screen's units, its corners in drawing order with their texture coordinates, cut to the current clip.</summary>
    private void Quad(Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc, Vector2 d, Vector2 ud)
    {
        if (cuts.Count == 0)
        {
            Corner(Flip(a), ua); Corner(Flip(b), ub); Corner(Flip(c), uc); Corner(Flip(d), ud);
            return;
        }
        Span<Vector2> p = [a, b, c, d];
        Span<Vector2> uv = [ua, ub, uc, ud];
        var (cmin, cmax) = cuts[^1];
        var result = QuadClip.Apply(p, uv, cmin, cmax);
        if (result == QuadClip.Result.Outside) return;
        if (result == QuadClip.Result.NeedsScissor) StartScissor();
        for (int i = 0; i < 4; i++) Corner(Flip(p[i]), uv[i]);
    }

    private Vector2 Flip(Vector2 p) => new(p.X, flipHeight - p.Y);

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
        for (int i = 0; i < 4; i++) Corner(p[i], uv[i]);
    }

    /// <summary>Turns the current clip's scissor box on for the quads that follow, until the clip changes.</summary>
    private void StartScissor()
    {
        if (scissorOn || clips.Count == 0) return;
        scissorOn = true;
        // The quad being added goes into a run of its own: none of its corners is in yet.
        Start(shading, texture, currentText);
    }

    // ---- the vertex array and its runs ----

    private void Begin(int screenHeight)
    {
        flipHeight = screenHeight;
        quads = 0;
        runs.Clear();
        // Whatever Raylib's own batch holds is drawn first, and its matrices give the frame's.
        Rlgl.DrawRenderBatchActive();
        matrix = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.DisableBackfaceCulling();
    }

    private void End()
    {
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableScissorTest();
    }

    /// <summary>The next quads are drawn this way: continues the current run when it can, else starts one.</summary>
    private void Start(Shading how, uint glyphPage, bool text)
    {
        shading = how;
        texture = glyphPage;
        currentText = text;
        if (runs.Count > 0)
        {
            var r = runs[^1];
            bool fits = r.shading == how && r.scissor == scissorOn && (!scissorOn || r.box == clips[^1])
                && (glyphPage == 0 || r.texture == 0 || r.texture == glyphPage);
            // A run that got no quad yet is taken over.
            if (fits || r.count == 0)
            {
                if (!fits) runs[^1] = r = NewRun(how);
                if (glyphPage != 0) r.texture = glyphPage;
                if (text) r.text = true;
                else r.pictures = true;
                runs[^1] = r;
                return;
            }
        }
        var started = NewRun(how);
        started.texture = glyphPage;
        started.text = text;
        started.pictures = !text;
        runs.Add(started);
    }

    private Run NewRun(Shading how) => new()
    {
        first = quads,
        shading = how,
        scissor = scissorOn,
        box = scissorOn ? clips[^1] : default,
    };

    /// <summary>How the next quads are drawn, as the shaders read it from the normal (normalised as Raylib's batch does).</summary>
    private void SetMode(float mode, float value)
    {
        float length = MathF.Sqrt(mode * mode + value * value + 1f);
        float inverse = 1f / length;
        normal = new Vector3(mode * inverse, value * inverse, inverse);
    }

    /// <summary>Adds a corner to the current quad of the current run; the fourth closes the quad.</summary>
    private void Corner(Vector2 p, Vector2 uv)
    {
        int n = corner++;
        if (n == 0 && quads == MaxQuads)
        {
            // The array is full: draw what it holds and go on from its start, in the same way.
            var r = runs[^1];
            Flush();
            runs.Add(r with { first = 0, count = 0 });
        }
        int at = quads * 4 + n;
        if (at >= vertices.Length) Array.Resize(ref vertices, Math.Min(vertices.Length * 2, MaxQuads * 4));
        ref var v = ref vertices[at];
        v.x = p.X;
        v.y = p.Y;
        v.u = uv.X;
        v.v = uv.Y;
        v.r = colour.r;
        v.g = colour.g;
        v.b = colour.b;
        v.a = colour.a;
        v.nx = normal.X;
        v.ny = normal.Y;
        v.nz = normal.Z;
        if (corner < 4) return;
        corner = 0;
        quads++;
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(runs)[^1].count++;
    }

    private int corner;

    /// <summary>Sends the quads to the graphics card and draws each run.</summary>
    private void Flush()
    {
        if (quads == 0)
        {
            runs.Clear();
            return;
        }
        fixed (UiVertex* v = vertices)
            Rlgl.UpdateVertexBuffer(vbo, v, quads * 4 * UiVertex.Size, 0);
        Rlgl.EnableVertexArray(vao);
        uint program = 0;
        uint bound0 = uint.MaxValue, bound1 = uint.MaxValue;
        bool scissor = false;
        (int x, int y, int w, int h) box = default;
        foreach (var r in runs)
        {
            if (r.count == 0) continue;
            var p = Program(r);
            uint id = p?.shader.Id ?? Rlgl.GetShaderIdDefault();
            if (id != program)
            {
                program = id;
                if (p != null) p.Use(matrix);
                else
                {
                    var locs = Rlgl.GetShaderLocsDefault();
                    Rlgl.EnableShader(id);
                    Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], matrix);
                    var white = Vector4.One;
                    Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
                }
            }
            uint t0 = r.texture != 0 ? r.texture : font.Pages[0].Id;
            if (t0 != bound0)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(t0);
                bound0 = t0;
            }
            if (r.shading != Shading.Plain && atlas.Texture.Id != bound1)
            {
                Rlgl.ActiveTextureSlot(1);
                Rlgl.EnableTexture(atlas.Texture.Id);
                Rlgl.ActiveTextureSlot(0);
                bound1 = atlas.Texture.Id;
            }
            if (r.scissor != scissor || (r.scissor && r.box != box))
            {
                if (r.scissor)
                {
                    Rlgl.EnableScissorTest();
                    // Scissor boxes are in GL's window space, which is y-up like ours.
                    Rlgl.Scissor(r.box.x, r.box.y, r.box.w, r.box.h);
                }
                else Rlgl.DisableScissorTest();
                scissor = r.scissor;
                box = r.box;
            }
            Rlgl.DrawVertexArrayElements(r.first * 6, r.count * 6, null);
            DrawCalls++;
        }
        Rlgl.DisableVertexArray();
        if (bound1 != uint.MaxValue)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (scissor) Rlgl.DisableScissorTest();
        quads = 0;
        runs.Clear();
    }

    private UiProgram? Program(in Run r) => r.shading switch
    {
        Shading.Halo => halo.program,
        Shading.Plain => null,
        _ => ui[r.pictures ? (r.text ? UiShader.Variant.Mixed : UiShader.Variant.Pictures) : UiShader.Variant.Text],
    };

    private static bool WantsLarge(in DrawCommand c)
    {
        var s = c.sprite;
        if (s?.file2x == null || s.width <= 0) return false;
        float shown = Vector2.Distance(c.bottomLeft, c.bottomRight);
        float perPixel = c.slice != Vector4.Zero && c.sliceScale > 0f ? c.sliceScale : shown / s.width;
        return perPixel > 1.25f;
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ibo);
        ui.Dispose();
        halo.Dispose();
        atlas.Dispose();
    }
}
