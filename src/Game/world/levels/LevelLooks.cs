using System.Numerics;
using Rollway.Engine;

/// <summary>The shared materials and sizes that give every level the same family look; colours come from the level's palette.</summary>
internal static class LevelLooks
{
    public const float TrackThickness = 0.4f;
    public const float RailHeight = 0.5f;
    public const float RailWidth = 0.3f;

    /// <summary>Depth of a straight floor's collider below its top (the slab drawn is thinner).</summary>
    public const float FloorColliderDepth = 2f;

    public static readonly Color Hazard = Color.FromHex("#2B2D42");
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color Pole = Color.FromHex("#F8F9FA");

    /// <summary>Floors, beams and decks: white bands a shade apart every two units (so speed shows), tinted by vertex colours.</summary>
    public static Material Floor(LevelKit kit) => kit.Material("floor", () =>
        new Material("Floor", Color.White, kit.Texture("floor bands", () => GeneratedTextures.Stripes(Color.White, new Color(0.87f, 0.87f, 0.9f), 1, StripeDirection.Horizontal)))
        {
            Smoothness = 0.25f,
        });

    /// <summary>Arrows in the accent colour that pulse, lit and dim by turns (ramps, pads, speed strips).</summary>
    public static Material SpeedArrows(LevelBuild build)
    {
        var accent = build.Palette.Accent;
        var kit = build.Kit;
        var material = kit.Material($"arrows {accent}", () =>
            new Material("Arrows", Color.White, kit.Texture($"chevrons {accent}", () => ForwardArrows(accent)))
            {
                Smoothness = 0.4f,
                Emission = Shade(accent, 0.25f),
                // One frame of the two-frame texture at a time.
                TextureScale = new Vector2(0.5f, 0.5f),
            });
        build.AnimateTexture(material, ActionToPerform.TextureOffsetLoop);
        return material;
    }

    public static Material Coin(LevelKit kit) => kit.Material("coin", () => new Material("Coin", Gold) { Smoothness = 0.95f, Emission = CoinGlow });

    public static readonly Color CoinGlow = new(0.3f, 0.2f, 0f);

    public static readonly Color CoinGlint = new(0.95f, 0.8f, 0.35f);

    /// <summary>Plain painted surfaces of one colour.</summary>
    public static Material Paint(LevelKit kit, Color color, float smoothness = 0.35f) =>
        kit.Material($"paint {color} {smoothness}", () => new Material("Paint", color) { Smoothness = smoothness });

    /// <summary>Diagonal bands of a colour and white (walls, fences).</summary>
    public static Material Striped(LevelKit kit, Color color) =>
        kit.Material($"striped {color}", () =>
            new Material("Striped", Color.White, kit.Texture($"stripes {color}", () => GeneratedTextures.Stripes(color, Color.White, 3))) { Smoothness = 0.3f });

    /// <summary>Black and white squares (the finish).</summary>
    public static Material Checker(LevelKit kit) =>
        kit.Material("checker", () =>
            new Material("Checker", Color.White, kit.Texture("checker", () => GeneratedTextures.Checker(Color.FromHex("#1B1B1F"), Color.White, 128, 4))) { Smoothness = 0.3f });

    /// <summary>Rippling water that scrolls, repeating every <paramref name="tile"/> units.</summary>
    public static Material Water(LevelBuild build, string name, float tile, Vector2 size)
    {
        var water = build.Palette.Water;
        var kit = build.Kit;
        var material = kit.Material($"{name} {water[0]} {water[1]} {water[2]} {size.X / tile} {size.Y / tile}", () =>
            new Material(name, Color.White, kit.Texture($"water {water[0]} {water[1]} {water[2]}", () => GeneratedTextures.Water(water[0], water[1], water[2])))
            {
                TextureScale = size / tile,
                Smoothness = 0.6f,
            });
        build.AnimateTexture(material, ActionToPerform.StutterScroll, WaterScroll);
        return material;
    }

    public static Material Sand(LevelBuild build, float tile, Vector2 size)
    {
        var sand = build.Palette.Sand;
        var kit = build.Kit;
        return kit.Material($"sand {sand} {size.X / tile} {size.Y / tile}", () =>
            new Material("Sand", Color.White, kit.Texture($"sand {sand}", () => GeneratedTextures.Stripes(sand, Shade(sand, 0.93f), 6, StripeDirection.Diagonal)))
            {
                TextureScale = size / tile,
                Smoothness = 0.1f,
            });
    }

    /// <summary>The colour darkened (below 1) or brightened, keeping its alpha.</summary>
    public static Color Shade(Color color, float k) => new(color.R * k, color.G * k, color.B * k, color.A);

    /// <summary>Chevrons turned so that, on a face whose texture v runs backward (ramps, pads), they point ahead.</summary>
    /// <summary>How fast water drifts: a step of this over 20 texture repeats every tenth of a second.</summary>
    public const float WaterScroll = -0.06f;

    /// <summary>Two frames side by side (and again below): the chevrons lit on the left, dimmed on the right.</summary>
    private static Texture ForwardArrows(Color accent)
    {
        var chevrons = GeneratedTextures.Chevrons(accent, Color.White, 2);
        var (w, h) = (chevrons.Width, chevrons.Height);
        return Texture.Generate("Arrows", w * 2, h * 2, (x, y) =>
        {
            var pixel = chevrons.GetPixel(x % w, h - 1 - y % h);
            return x < w ? pixel : Shade(pixel, 0.55f);
        });
    }
}
