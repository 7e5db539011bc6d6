using System.Numerics;

namespace Rollway.Engine.UI;

/// <summary>
/// Draws the soft, round shapes the game's screens are made of into textures: rounded rectangles
/// (nine-sliced, so one small texture makes panels and pill buttons of any size), circles, rings and
/// soft shadows. Shapes are white with anti-aliased alpha so an image's colour tints them; the colour
/// channels stay white under transparent pixels so filtering leaves no dark fringe.
/// </summary>
public static class SpriteGenerator
{
    /// <summary>A rounded rectangle with corners of <paramref name="radius"/> pixels, sliced at the corners.</summary>
    public static Sprite RoundedRectangle(int radius)
    {
        radius = Math.Max(1, radius);
        var size = 2 * radius + 6;
        var texture = Generate($"rounded{radius}", size, (x, y) => Coverage(BoxDistance(x, y, size, radius + 2, radius)));
        return Sprite.Create(texture, border: new Vector4(radius + 1));
    }

    /// <summary>A rounded outline <paramref name="thickness"/> pixels wide, sliced like <see cref="RoundedRectangle"/>.</summary>
    public static Sprite RoundedOutline(int radius, int thickness)
    {
        radius = Math.Max(1, radius);
        thickness = Math.Clamp(thickness, 1, radius);
        var size = 2 * radius + 6;
        var texture = Generate($"outline{radius}x{thickness}", size, (x, y) =>
        {
            var d = BoxDistance(x, y, size, radius + 2, radius);
            return Coverage(d) - Coverage(d + thickness);
        });
        return Sprite.Create(texture, border: new Vector4(radius + 1));
    }

    /// <summary>A filled circle <paramref name="diameter"/> pixels across.</summary>
    public static Sprite Circle(int diameter)
    {
        diameter = Math.Max(2, diameter);
        var r = diameter * 0.5f;
        var texture = Generate($"circle{diameter}", diameter, (x, y) => Coverage(Vector2.Distance(new Vector2(x, y), new Vector2(r)) - r + 0.5f));
        return Sprite.Create(texture);
    }

    /// <summary>
    /// A coin in full colour: a golden disc with a darker rim, an inner ring and a highlight (draw it
    /// with a white image colour).
    /// </summary>
    public static Sprite Coin(int diameter, Color gold)
    {
        diameter = Math.Max(8, diameter);
        var r = diameter * 0.5f;
        var rim = UITheme.Darker(gold, 0.78f);
        var ring = UITheme.Darker(gold, 0.86f);
        var shine = Color.Lerp(gold, Color.White, 0.55f);
        var texture = Texture.Generate($"coin{diameter}", diameter, diameter, (x, y) =>
        {
            var p = new Vector2(x + 0.5f, y + 0.5f) - new Vector2(r);
            var d = p.Length();
            var edge = MathUtil.Clamp01(r - d);
            var color = d > r * 0.86f ? rim : MathF.Abs(d - r * 0.62f) < r * 0.05f ? ring : gold;
            var highlight = Vector2.Distance(p, new Vector2(-r * 0.3f, -r * 0.32f)) < r * 0.16f;
            return (highlight ? shine : color) with { A = edge };
        });
        texture.Wrap = TextureWrap.Clamp;
        return Sprite.Create(texture);
    }

    /// <summary>
    /// A blurred rounded rectangle to put behind a panel as its shadow: <paramref name="blur"/> pixels
    /// of fall-off around a core with corners of <paramref name="radius"/>; sliced.
    /// </summary>
    public static Sprite SoftShadow(int radius, int blur)
    {
        radius = Math.Max(1, radius);
        blur = Math.Max(1, blur);
        var size = 2 * (radius + blur) + 6;
        var texture = Generate($"shadow{radius}+{blur}", size, (x, y) =>
        {
            var d = BoxDistance(x, y, size, radius + 2, radius);
            var t = MathUtil.Clamp01(1f - d / blur);
            return t * t * (3f - 2f * t);
        });
        return Sprite.Create(texture, border: new Vector4(radius + blur + 1));
    }

    /// <summary>A heart <paramref name="size"/> pixels across in <paramref name="color"/>, with a soft highlight and anti-aliased edges.</summary>
    public static Sprite Heart(int size, Color color)
    {
        size = Math.Max(8, size);
        var shine = Color.Lerp(color, Color.White, 0.45f);
        var texture = Texture.Generate($"heart{size}", size, size, (x, y) =>
        {
            // The classic implicit heart curve, (x² + y² − 1)³ − x²y³ ≤ 0, scaled into the square with y up.
            var px = ((x + 0.5f) / size - 0.5f) * 2.6f;
            var py = (0.5f - (y + 0.5f) / size) * 2.6f + 0.15f;
            var inside = 0f;
            for (var sy = 0; sy < 3; sy++)
            {
                for (var sx = 0; sx < 3; sx++)
                {
                    var qx = px + (sx - 1) * (2.6f / size / 3f);
                    var qy = py + (sy - 1) * (2.6f / size / 3f);
                    var a = qx * qx + qy * qy - 1f;
                    if (a * a * a - qx * qx * qy * qy * qy <= 0f)
                        inside += 1f / 9f;
                }
            }
            var highlight = Vector2.Distance(new Vector2(px, py), new Vector2(-0.55f, 0.55f)) < 0.22f;
            return (highlight ? shine : color) with { A = inside * color.A };
        });
        texture.Wrap = TextureWrap.Clamp;
        return Sprite.Create(texture);
    }

    /// <summary>A cog wheel with <paramref name="teeth"/> teeth and a hole, white with anti-aliased alpha (the settings icon).</summary>
    public static Sprite Gear(int size, int teeth = 8)
    {
        size = Math.Max(16, size);
        var r = size * 0.5f;
        var texture = Generate($"gear{size}x{teeth}", size, (x, y) =>
        {
            var p = new Vector2(x + 0.5f, y + 0.5f) - new Vector2(r);
            var d = p.Length();
            var angle = MathF.Atan2(p.Y, p.X);
            // A rounded square wave around the rim makes the teeth.
            var wave = MathUtil.Clamp01(MathF.Cos(angle * teeth) * 2.5f + 0.5f);
            var outer = r * (0.74f + 0.22f * wave);
            return MathUtil.Clamp01(outer - d) * MathUtil.Clamp01(d - r * 0.3f);
        });
        return Sprite.Create(texture);
    }

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> (backgrounds; draw with a white image colour).</summary>
    public static Sprite VerticalGradient(Color top, Color bottom, int height = 256)
    {
        height = Math.Max(2, height);
        var texture = Texture.Generate("gradient", 4, height, (_, y) => Color.Lerp(top, bottom, y / (height - 1f)));
        texture.Wrap = TextureWrap.Clamp;
        return Sprite.Create(texture);
    }

    private static Texture Generate(string name, int size, Func<int, int, float> alpha)
    {
        var texture = Texture.Generate(name, size, size, (x, y) => new Color(1f, 1f, 1f, MathUtil.Clamp01(alpha(x, y))));
        texture.Wrap = TextureWrap.Clamp;
        return texture;
    }

    /// <summary>Signed distance from the centre of pixel (x, y) to a box of half-size <paramref name="half"/> centred in a <paramref name="size"/>-pixel texture, corners rounded by <paramref name="radius"/>.</summary>
    private static float BoxDistance(int x, int y, int size, float half, float radius)
    {
        var center = new Vector2(size * 0.5f);
        var p = Vector2.Abs(new Vector2(x + 0.5f, y + 0.5f) - center) - new Vector2(half - radius);
        return Vector2.Max(p, Vector2.Zero).Length() + MathF.Min(MathF.Max(p.X, p.Y), 0f) - radius;
    }

    /// <summary>Pixel coverage for a signed distance: one pixel of smooth edge.</summary>
    private static float Coverage(float distance) => MathUtil.Clamp01(0.5f - distance);
}
