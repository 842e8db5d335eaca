/*
 * Draws a sprite or a plain colour as one quad and tells the layout how large the picture wants to
 * be. Emit turns the object's frame into four world corners, then adds fill or nine-slice data to
 * the same draw command, depending on the image type. Setters that affect the reported sizes mark
 * the layout inputs dirty, while those that only alter the look mark just the drawing.
 */
using System.Numerics;

namespace Vantorel.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: the sprite's border keeps its size, the middle stretches.</summary>
    Sliced,
    /// <summary>Only a part is drawn, by <see cref="Image.fillMethod"/> and <see cref="Image.fillAmount"/>.</summary>
    Filled,
}

/// <summary>A picture (or a plain colour when there is no sprite) over the object's rectangle.</summary>
public sealed class Image : Graphic
{
    private float fillAmountValue = 1f;
    private Sprite? spriteValue;
    private ImageType typeValue = ImageType.Simple;
    private float pixelsPerUnitMultiplierValue = 1f;

    public Sprite? sprite
    {
        get => spriteValue;
        // Compared by reference, so assigning the same sprite object again triggers nothing. A
        // different one can change the preferred size, hence the layout and not only the drawing.
        set { if (!ReferenceEquals(spriteValue, value)) { spriteValue = value; SetLayoutInputsDirty(); } }
    }

    public ImageType type
    {
        get => typeValue;
        // The type decides whether border and multiplier count in the reported sizes, so the
        // layout must be asked again.
        set { if (typeValue != value) { typeValue = value; SetLayoutInputsDirty(); } }
    }

    private FillMethod fillMethodValue = FillMethod.Horizontal;
    /// <summary>
    /// Kept without a range check and read according to fillMethod: a stored 1 means right under
    /// Horizontal but top once the method becomes Vertical.
    /// </summary>
    private int fillOriginValue;
    private bool fillClockwiseValue = true;
    private bool preserveAspectValue;

    public FillMethod fillMethod
    {
        get => fillMethodValue;
        set { if (fillMethodValue != value) { fillMethodValue = value; SetDrawDirty(); } }
    }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin
    {
        get => fillOriginValue;
        set { if (fillOriginValue != value) { fillOriginValue = value; SetDrawDirty(); } }
    }

    public bool fillClockwise
    {
        get => fillClockwiseValue;
        set { if (fillClockwiseValue != value) { fillClockwiseValue = value; SetDrawDirty(); } }
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool preserveAspect
    {
        get => preserveAspectValue;
        // Only the drawn quad shrinks; the reported sizes don't depend on this, so no new layout
        // is needed.
        set { if (preserveAspectValue != value) { preserveAspectValue = value; SetDrawDirty(); } }
    }
    /// <summary>Divides the drawn size of a sliced border (2 draws the border at half size).</summary>
    public float pixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplierValue;
        set { if (pixelsPerUnitMultiplierValue != value) { pixelsPerUnitMultiplierValue = value; SetLayoutInputsDirty(); } }
    }

    /// <summary>The drawn fraction of a filled image, kept in [0, 1].</summary>
    public float fillAmount
    {
        get => fillAmountValue;
        set
        {
            // Math.Clamp passes NaN through, and NaN equals nothing, so the check below would
            // never stop it. Comparing after clamping also means that setting 1.5 on a full image
            // does nothing.
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == fillAmountValue) return;
            fillAmountValue = v;
            SetDrawDirty();
        }
    }

    public bool hasBorder => sprite != null && sprite.HasBorder;

    internal override void Emit(DrawList list, in RectFrame frame, float alpha)
    {
        var c = DrawColor(alpha);
        // These exits come before list.Add, so an invisible image leaves no command behind. The
        // colour's alpha already includes tint and group faders.
        if (c.a <= 0f) return;
        if (type == ImageType.Filled && fillAmountValue <= 0f) return;
        var min = frame.LocalMin;
        var size = frame.size;
        // Also protects FitAspect, which divides by the height and by the sprite's aspect.
        if (size.X == 0f || size.Y == 0f || frame.scale.X == 0f || frame.scale.Y == 0f) return;
        if (preserveAspect && type != ImageType.Sliced && sprite != null && sprite.width > 0 && sprite.height > 0)
            FitAspect(ref min, ref size, frame.pivot, sprite.width / (float)sprite.height);

        // Add returns a reference, so the assignments below fill the list's own entry. Local y
        // grows upwards: min is the bottom-left corner and min + size the top-right.
        ref var cmd = ref list.Add(DrawKind.Quad);
        cmd.bottomLeft = frame.ToWorld(min);
        cmd.topLeft = frame.ToWorld(new Vector2(min.X, min.Y + size.Y));
        cmd.topRight = frame.ToWorld(min + size);
        cmd.bottomRight = frame.ToWorld(new Vector2(min.X + size.X, min.Y));
        cmd.sprite = sprite;
        cmd.color = c;
        cmd.material = customMaterial;
        if (type == ImageType.Filled)
        {
            cmd.fillMethod = fillMethod;
            cmd.fillAmount = fillAmountValue;
            cmd.fillOrigin = fillOrigin;
            cmd.fillClockwise = fillClockwise;
        }
        else
        {
            // The fill settings survive a change of type, so they are overridden here: a Simple
            // image with fillAmount 0.3 is still drawn whole.
            cmd.fillMethod = FillMethod.None;
            cmd.fillAmount = 1f;
        }
        if (type == ImageType.Sliced && sprite != null && sprite.HasBorder)
        {
            cmd.slice = sprite.border;
            // The absolute value keeps the border scale positive in a mirrored frame. Scale 1.5
            // with multiplier 2 gives 0.75.
            cmd.sliceScale = MathF.Abs(frame.scale.X) / (pixelsPerUnitMultiplier > 0f ? pixelsPerUnitMultiplier : 1f);
        }
    }

    /// <summary>Shrinks one side so the rectangle has the sprite's aspect, keeping the pivot point in place.</summary>
    private static void FitAspect(ref Vector2 min, ref Vector2 size, Vector2 pivot, float spriteAspect)
    {
        // A 200 x 100 rectangle has aspect 2; for a square sprite the width is cut to 100 and the
        // height stays. Equal aspects change nothing.
        float rectAspect = size.X / size.Y;
        if (rectAspect > spriteAspect)
        {
            float w = size.Y * spriteAspect;
            // The pivot lies at min.X + size.X * pivot.X, so moving min by the cut times the pivot
            // leaves it in place: cutting 100 at pivot 0.5 moves the left edge by 50.
            min.X += (size.X - w) * pivot.X;
            size.X = w;
        }
        else if (rectAspect < spriteAspect)
        {
            float h = size.X / spriteAspect;
            min.Y += (size.Y - h) * pivot.Y;
            size.Y = h;
        }
    }

    /// <summary>
    /// A sliced image can't get narrower than its two side borders without squeezing them: 12 + 12
    /// at multiplier 2 asks for 12. hasBorder already rules out a null sprite.
    /// </summary>
    public override float minWidth => type == ImageType.Sliced && hasBorder ? (sprite!.border.X + sprite.border.Z) / Multiplier : 0f;
    /// <summary>
    /// Sliced images ask for the scaled sprite width but never less than the borders; the other
    /// types ignore the multiplier. A 64 wide sprite at multiplier 2 prefers 32 when sliced and 64
    /// when simple.
    /// </summary>
    public override float preferredWidth => sprite == null ? 0f : type == ImageType.Sliced ? MathF.Max(minWidth, sprite.width / Multiplier) : sprite.width;
    public override float minHeight => type == ImageType.Sliced && hasBorder ? (sprite!.border.Y + sprite.border.W) / Multiplier : 0f;
    public override float preferredHeight => sprite == null ? 0f : type == ImageType.Sliced ? MathF.Max(minHeight, sprite.height / Multiplier) : sprite.height;

    /// <summary>
    /// Zero, negative and NaN multipliers count as 1, which keeps the divisions above finite.
    /// </summary>
    private float Multiplier => pixelsPerUnitMultiplier > 0f ? pixelsPerUnitMultiplier : 1f;
}
