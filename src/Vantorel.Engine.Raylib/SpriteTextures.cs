namespace Vantorel.Engine.Raylib;

/// <summary>Where a sprite's pictures are on the atlas: its 1× file and, placed when first needed, its 2× file.</summary>
internal sealed class SpriteTextures
{
    public PictureAtlas? owner;
    public AtlasEntry? normal;
    public AtlasEntry? large;
    public bool largeTried;
    public bool failed;

    /// <summary>The sprite's place on the atlas (placed on first use); null for a sprite without a file or whose file cannot be read.</summary>
    public static SpriteTextures? For(Sprite sprite, bool wantLarge, PictureAtlas atlas)
    {
        if (sprite.file == null) return null;
        // A handle from another window's atlas (a window opened again) is made afresh.
        if (sprite.nativeHandle is not SpriteTextures t || t.owner != atlas)
        {
            t = new SpriteTextures { owner = atlas };
            t.normal = atlas.For(sprite.file);
            t.failed = t.normal == null;
            sprite.nativeHandle = t;
            if (t.failed) Logger.Current.Error($"The picture {sprite.file} could not be loaded; {sprite.name} is drawn as a plain box.", source: $"sprite {sprite.name}");
        }
        if (wantLarge && !t.largeTried && sprite.file2x != null && !t.failed)
        {
            t.largeTried = true;
            t.large = atlas.For(sprite.file2x);
            if (t.large == null) Logger.Current.Error($"The picture {sprite.file2x} could not be loaded; {sprite.name} is drawn from its 1x picture.", source: $"sprite {sprite.name}");
        }
        return t.failed ? null : t;
    }

    /// <summary>The entry to draw from.</summary>
    public AtlasEntry Pick(bool wantLarge) => (wantLarge ? large : null) ?? normal!;
}
