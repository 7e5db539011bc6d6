using System.Numerics;
using Rollway.Engine;

/// <summary>Scrolls a material's texture offset (water, speed arrows); every surface sharing the material moves together.</summary>
public sealed class TextureScroller : Component
{
    public Material? Material { get; set; }

    /// <summary>Texture repeats per second along u and v.</summary>
    public Vector2 Speed { get; set; }

    protected override void Update()
    {
        var material = Material;
        if (material is null)
            return;
        var offset = material.TextureOffset + Speed * Time.DeltaTime;
        // Kept within one repeat so the offset never loses precision.
        material.TextureOffset = new Vector2(MathUtil.Repeat(offset.X, 1f), MathUtil.Repeat(offset.Y, 1f));
    }
}
