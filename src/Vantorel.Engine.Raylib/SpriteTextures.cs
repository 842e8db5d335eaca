using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantorel.Engine.Raylib;

/// <summary>The GPU textures of one picture: its 1× file and, loaded when first needed, its 2× file.</summary>
internal sealed class SpriteTextures
{
    public Texture2D normal;
    public Texture2D? large;
    public bool failed;

    public static SpriteTextures? For(Sprite sprite, bool wantLarge)
    {
        if (sprite.file == null) return null;
        if (sprite.nativeHandle is not SpriteTextures t)
        {
            t = new SpriteTextures();
            t.normal = Load(sprite.file);
            t.failed = t.normal.Id == 0;
            sprite.nativeHandle = t;
            if (t.failed) Logger.Current.Error($"The picture {sprite.file} could not be loaded; {sprite.name} is drawn as a plain box.", source: $"sprite {sprite.name}");
        }
        if (wantLarge && t.large == null && sprite.file2x != null)
        {
            var big = Load(sprite.file2x);
            t.large = big.Id != 0 ? big : t.normal;
            if (big.Id == 0) Logger.Current.Error($"The picture {sprite.file2x} could not be loaded; {sprite.name} is drawn from its 1x picture.", source: $"sprite {sprite.name}");
        }
        return t.failed ? null : t;
    }

    private static Texture2D Load(string file)
    {
        var image = RL.LoadImage(file);
        if (image.Width == 0 || image.Height == 0)
        {
            RL.UnloadImage(image);
            return default;
        }
        // Pictures are often drawn smaller than their file; mipmaps keep them smooth. They are made
        // here rather than by the graphics driver: a software driver takes a long while over its first
        // mipmap (most of a second at start-up), and the pictures are small.
        RL.ImageMipmaps(ref image);
        var tex = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        if (tex.Id == 0) return tex;
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }
}
