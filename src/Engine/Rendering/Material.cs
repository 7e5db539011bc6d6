using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// How a surface looks: a base colour, an optional texture with offset and scale, a glow
/// (emission) and a highlight strength. Materials are shared assets: every renderer that uses one
/// changes with it (a scrolling texture offset moves all the arrows of a track at once); a
/// renderer's <see cref="MeshRenderer.Material"/> is its own copy, and <see cref="Clone"/> makes one.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material")
    {
        Name = name;
    }

    public Material(string name, Color baseColor, Texture? texture = null)
    {
        Name = name;
        BaseColor = baseColor;
        Texture = texture;
    }

    public string Name { get; set; }

    /// <summary>Multiplied with the texture and the mesh's vertex colours. An alpha below 1 makes the surface see-through.</summary>
    public Color BaseColor { get; set; } = Color.White;

    /// <summary>Another name for <see cref="BaseColor"/>.</summary>
    public Color Color
    {
        get => BaseColor;
        set => BaseColor = value;
    }

    public Texture? Texture { get; set; }

    /// <summary>Added to the texture coordinates after scaling; animating it scrolls the texture.</summary>
    public Vector2 TextureOffset { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>The main texture's offset (the same as <see cref="TextureOffset"/>).</summary>
    public Vector2 MainTextureOffset
    {
        get => TextureOffset;
        set => TextureOffset = value;
    }

    public Vector2 MainTextureScale
    {
        get => TextureScale;
        set => TextureScale = value;
    }

    /// <summary>Light the surface gives off by itself, added after lighting (unaffected by shadow and shade).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>0 matte … 1 glossy: the strength and tightness of the sun's highlight.</summary>
    public float Smoothness { get; set; } = 0.35f;

    /// <summary>Draws both sides of every triangle (thin walls seen from inside and out).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Blended over what is behind it and drawn after the solid surfaces; also true whenever the base colour's alpha is below 1.</summary>
    public bool Transparent { get; set; }

    /// <summary>Not lit: the colour shows as it is (glowing pickups, markers).</summary>
    public bool Unlit { get; set; }

    public bool IsTransparent => Transparent || BaseColor.A < 0.999f;

    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => $"Material {Name}";
}
