using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.App.Scenes.Boot;

/// <summary>
/// The loading screen's pictures, drawn in the game's soft, round style: sun rays, a puffy cloud, the
/// ball and a pair of sunglasses. Each is made once per game and shared; they are pure pixels, so
/// <see cref="DrawAhead"/> draws them side by side on worker threads while the loading screen is put together.
/// </summary>
public static class BootArt
{
    private static readonly Lazy<Sprite> s_rays = new(DrawSunRays);
    private static readonly Lazy<Sprite> s_cloud = new(DrawCloud);
    private static readonly Lazy<Sprite> s_ball = new(DrawBall);
    private static readonly Lazy<Sprite> s_glasses = new(DrawGlasses);

    /// <summary>Starts drawing the pictures not drawn yet on worker threads; reading one waits for its drawing.</summary>
    public static void DrawAhead()
    {
        foreach (var picture in (ReadOnlySpan<Lazy<Sprite>>)[s_rays, s_cloud, s_ball, s_glasses])
        {
            if (!picture.IsValueCreated)
                ThreadPool.QueueUserWorkItem(static p => _ = p.Value, picture, preferLocal: false);
        }
    }

    /// <summary>Whether every picture has been drawn (taking one before then waits for its drawing).</summary>
    public static bool IsReady => s_rays.IsValueCreated && s_cloud.IsValueCreated && s_ball.IsValueCreated && s_glasses.IsValueCreated;

    public static Sprite SunRays => s_rays.Value;

    public static Sprite Cloud => s_cloud.Value;

    public static Sprite Ball => s_ball.Value;

    public static Sprite Glasses => s_glasses.Value;

    /// <summary>Sixteen soft rays around a clear centre, white with alpha (tinted by the image).</summary>
    private static Sprite DrawSunRays() => Make("sun-rays", 320, 320, (p, size) =>
    {
        var c = p - new Vector2(size.X * 0.5f);
        var d = c.Length() / (size.X * 0.5f);
        if (d > 1f)
            return Color.Clear;
        var wave = MathF.Cos(MathF.Atan2(c.Y, c.X) * 16f);
        var ray = MathUtil.Clamp01(wave * 3f + 0.5f);
        var fade = MathUtil.Clamp01((1f - d) * 2.2f) * MathUtil.Clamp01((d - 0.12f) * 6f);
        return new Color(1f, 1f, 1f, ray * fade * 0.55f);
    });

    /// <summary>A cloud of four overlapping puffs with a flat, slightly shaded base.</summary>
    private static Sprite DrawCloud() => Make("cloud", 384, 192, (p, size) =>
    {
        ReadOnlySpan<Vector3> puffs = [new(96f, 118f, 62f), new(170f, 78f, 74f), new(250f, 100f, 66f), new(310f, 128f, 48f)];
        var coverage = 0f;
        foreach (var puff in puffs)
            coverage = MathF.Max(coverage, MathUtil.Clamp01(puff.Z - Vector2.Distance(p, new Vector2(puff.X, puff.Y)) + 0.5f));
        coverage = MathF.Min(coverage, MathUtil.Clamp01(160f - p.Y + 0.5f));
        var shade = Color.Lerp(Color.White, Color.FromHex("#D9ECFF"), MathUtil.Clamp01((p.Y - 110f) / 50f));
        return shade with { A = coverage };
    });

    /// <summary>The ball: a shaded sphere in the game's coral and white, with a band and a shine.</summary>
    private static Sprite DrawBall() => Make("boot-ball", 256, 256, (p, size) =>
    {
        var r = size.X * 0.5f;
        var c = (p - new Vector2(r)) / r;
        var d = c.Length();
        if (d > 1f + 1f / r)
            return Color.Clear;
        var edge = MathUtil.Clamp01((1f - d) * r + 0.5f);
        var band = MathF.Abs(c.Y + c.X * 0.35f) < 0.22f;
        var baseColor = band ? Color.White : Color.FromHex("#FF6B6B");
        var light = MathUtil.Clamp01(1.05f - Vector2.Distance(c, new Vector2(-0.35f, -0.4f)) * 0.55f);
        var shaded = Color.Lerp(UITheme.Darker(baseColor, 0.62f), baseColor, light);
        var shine = Vector2.Distance(c, new Vector2(-0.38f, -0.45f)) < 0.16f;
        return (shine ? Color.Lerp(shaded, Color.White, 0.7f) : shaded) with { A = edge };
    });

    /// <summary>Sunglasses: two dark rounded lenses with a shine and a bridge.</summary>
    private static Sprite DrawGlasses() => Make("glasses", 256, 96, (p, size) =>
    {
        var frame = Color.FromHex("#1E1A33");
        var left = Lens(p, new Vector2(70f, 50f));
        var right = Lens(p, new Vector2(186f, 50f));
        var bridge = p.X > 110f && p.X < 146f && MathF.Abs(p.Y - 36f) < 6f ? 1f : 0f;
        var coverage = MathF.Max(MathF.Max(left, right), bridge);
        var shine = (Vector2.Distance(p, new Vector2(52f, 36f)) < 12f || Vector2.Distance(p, new Vector2(168f, 36f)) < 12f) && coverage > 0.9f;
        return (shine ? Color.FromHex("#8E86C9") : frame) with { A = coverage };
    });

    private static float Lens(Vector2 p, Vector2 centre)
    {
        var q = (p - centre) / new Vector2(56f, 40f);
        return MathUtil.Clamp01((1f - q.Length()) * 40f);
    }

    private static Sprite Make(string name, int width, int height, Func<Vector2, Vector2, Color> pixel)
    {
        var size = new Vector2(width, height);
        var texture = Texture.Generate(name, width, height, (x, y) => pixel(new Vector2(x + 0.5f, y + 0.5f), size));
        texture.Wrap = TextureWrap.Clamp;
        return Sprite.Create(texture);
    }
}
