namespace Vantorel.Engine.Raylib;

/// <summary>
/// The "UIGlow" material: the float "_Glow" (0 = none, 10 = a strong selection glow) brightens the
/// picture and spreads a soft halo of its own colour around its opaque parts. Glowing quads are
/// drawn by <see cref="HaloShader"/>; the rest of the list by <see cref="UiShader"/>.
/// </summary>
public static class GlowShader
{
    public const string Name = "UIGlow";
    public const string Property = "_Glow";
}
