using System.Numerics;
using Rollway.Engine;

/// <summary>
/// The patterns painted on the balls. Each texture wraps a sphere (u around it, v from the top pole
/// to the bottom one), and most are worked out on the sphere's surface itself (a 3D noise or a
/// distance on the sphere) rather than on the flat picture, so they show no seam and no pinched poles.
/// </summary>
public static class BallTextures
{
    public const int Width = 256;
    public const int Height = 128;

    /// <summary>A picture made by a function of the point on the unit sphere that the texel covers.</summary>
    public static Texture OnSphere(string name, Func<Vector3, Color> paint) =>
        Generate(name, (x, y) => paint(Direction((x + 0.5f) / Width, (y + 0.5f) / Height)));

    /// <summary>
    /// A picture made by a function of the texel's (x, y), rows painted in parallel: every pattern
    /// here is a pure function of the texel, and the catalogue's pictures are made while it loads.
    /// </summary>
    public static Texture Generate(string name, Func<int, int, Color> paint)
    {
        var pixels = new byte[Width * Height * 4];
        Parallel.For(0, Height, y =>
        {
            for (var x = 0; x < Width; x++)
            {
                var (r, g, b, a) = paint(x, y).ToBytes();
                var i = (y * Width + x) * 4;
                pixels[i] = r;
                pixels[i + 1] = g;
                pixels[i + 2] = b;
                pixels[i + 3] = a;
            }
        });
        return Texture.FromPixels(name, Width, Height, pixels);
    }

    /// <summary>The unit sphere's point at texture coordinates (u, v), as the sphere mesh lays them out.</summary>
    public static Vector3 Direction(float u, float v)
    {
        var theta = MathF.PI * v;
        var phi = 2f * MathF.PI * u;
        return new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
    }

    /// <summary>Bands around the ball from pole to pole in turn, with caps of <paramref name="cap"/> at both poles.</summary>
    public static Texture Segments(string name, Color[] bands, Color cap, float capSize = 0.16f) =>
        OnSphere(name, d =>
        {
            if (MathF.Abs(d.Y) > 1f - capSize)
                return cap;
            var angle = MathF.Atan2(d.X, d.Z) / (2f * MathF.PI) + 0.5f;
            return bands[(int)(angle * bands.Length) % bands.Length];
        });

    /// <summary>Speckled stone: broad light and dark patches with small dark grains.</summary>
    public static Texture Stone(string name, Color color) =>
        OnSphere(name, d =>
        {
            var patches = Noise.Fractal(d * 3f, 4);
            var grains = Noise.Value(d * 40f);
            var shade = 0.75f + 0.5f * (patches - 0.5f);
            var c = color * shade;
            return grains > 0.82f ? Color.Lerp(c, Color.Black, 0.45f) with { A = 1f } : c with { A = 1f };
        });

    /// <summary>Fruit peel: the colour with fine dimples and a sunny side.</summary>
    public static Texture Peel(string name, Color color) =>
        OnSphere(name, d =>
        {
            var dimples = Noise.Value(d * 55f);
            var ripeness = 0.9f + 0.15f * d.Y;
            return (color * (ripeness - 0.18f * dimples)) with { A = 1f };
        });

    /// <summary>Round dots of <paramref name="dot"/> evenly spread over the ball.</summary>
    public static Texture Dots(string name, Color background, Color dot, int count = 18, float radius = 0.28f)
    {
        var centres = SpreadPoints(count);
        return OnSphere(name, d =>
        {
            var nearest = float.MaxValue;
            foreach (var c in centres)
                nearest = MathF.Min(nearest, MathF.Acos(MathUtil.Clamp(Vector3.Dot(d, c), -1f, 1f)));
            return Color.Lerp(dot, background, MathUtil.Clamp01((nearest - radius) * 40f + 0.5f));
        });
    }

    /// <summary>Brushed metal: fine streaks running around the ball.</summary>
    public static Texture Brushed(string name, Color color) =>
        Generate(name, (x, y) =>
        {
            var streak = Noise.Value(new Vector3(x * 0.05f, y * 1.7f, 0f));
            return (color * (0.85f + 0.25f * streak)) with { A = 1f };
        });

    /// <summary>Dark rock broken by glowing cracks (the edges between cells on the sphere).</summary>
    public static Texture Cracks(string name, Color rock, Color glow) =>
        OnSphere(name, d =>
        {
            var (first, second) = Noise.Cells(d * 4f);
            var crack = MathUtil.Clamp01(1f - (second - first) * 7f);
            var rough = 0.8f + 0.4f * Noise.Value(d * 20f);
            return Color.Lerp((rock * rough) with { A = 1f }, glow, crack * crack);
        });

    /// <summary>Cells of two colours across the sphere, <paramref name="around"/> wide and <paramref name="down"/> high.</summary>
    public static Texture Checks(string name, Color a, Color b, int around = 12, int down = 6) =>
        Generate(name, (x, y) =>
            ((x * around / Width) + (y * down / Height)) % 2 == 0 ? a : b);

    /// <summary>Paper glowing from inside, with ribs running pole to pole and a band round the middle.</summary>
    public static Texture Paper(string name, Color paper, Color rib, int ribs = 12) =>
        Generate(name, (x, y) =>
        {
            var u = (x + 0.5f) / Width * ribs;
            var edge = MathF.Abs(u - MathF.Round(u));
            var v = (y + 0.5f) / Height;
            if (edge < 0.04f)
                return rib;
            if (MathF.Abs(v - 0.5f) < 0.035f)
                return rib;
            var warmth = 1f - 0.35f * MathF.Abs(v - 0.5f);
            return (paper * warmth) with { A = 1f };
        });

    /// <summary>A gas giant: bands from pole to pole through <paramref name="palette"/>, stirred by turbulence.</summary>
    public static Texture GasGiant(string name, Color[] palette) =>
        OnSphere(name, d =>
        {
            var latitude = d.Y * 0.5f + 0.5f + 0.09f * (Noise.Fractal(d * 4f, 4) - 0.5f);
            var t = latitude * (palette.Length - 1) * 2.3f;
            var i = (int)MathF.Floor(t);
            var a = palette[Math.Abs(i) % palette.Length];
            var b = palette[Math.Abs(i + 1) % palette.Length];
            return Color.Lerp(a, b, t - i);
        });

    /// <summary>A small world: seas, green and brown land, white ice at the poles and a few clouds.</summary>
    public static Texture World(string name, Color sea) =>
        OnSphere(name, d =>
        {
            var height = Noise.Fractal(d * 2.2f, 5);
            Color ground;
            if (height < 0.5f)
                ground = Color.Lerp(sea * 0.6f, sea, height * 2f) with { A = 1f };
            else if (height < 0.53f)
                ground = Color.FromHex("#E8D7A0");
            else
                ground = Color.Lerp(Color.FromHex("#4FA34A"), Color.FromHex("#8A6B3E"), (height - 0.53f) * 4f);
            if (MathF.Abs(d.Y) > 0.86f)
                ground = Color.FromHex("#F4F8FF");
            var cloud = MathUtil.Clamp01((Noise.Fractal(d * 3.5f + new Vector3(7f), 4) - 0.6f) * 5f);
            return Color.Lerp(ground, Color.White, cloud * 0.85f);
        });

    /// <summary>Gold with a raised lattice of diamonds.</summary>
    public static Texture Lattice(string name, Color gold) =>
        Generate(name, (x, y) =>
        {
            var u = (x + 0.5f) / Width * 16f;
            var v = (y + 0.5f) / Height * 8f;
            var a = MathF.Abs((u + v) % 1f - 0.5f);
            var b = MathF.Abs(((u - v) % 1f + 1f) % 1f - 0.5f);
            var line = MathF.Min(a, b) < 0.07f;
            return (gold * (line ? 1.15f : 0.88f)) with { A = 1f };
        });

    /// <summary>A cheerful face on the side the ball shows first (u = 0.5), on <paramref name="skin"/>.</summary>
    public static Texture Face(string name, Color skin, Color ink) =>
        OnSphere(name, d =>
        {
            // The face looks along -z: x to its right, y up.
            if (d.Z > -0.2f)
                return skin;
            var p = new Vector2(d.X, d.Y);
            foreach (var eye in (ReadOnlySpan<Vector2>)[new(-0.28f, 0.25f), new(0.28f, 0.25f)])
            {
                var e = (p - eye) / new Vector2(0.09f, 0.15f);
                if (e.LengthSquared() < 1f)
                    return e.Y > 0.2f && e.X < -0.1f && e.LengthSquared() < 0.3f ? Color.White : ink;
            }
            // The smile: a band of a circle below the eyes.
            var mouth = Vector2.Distance(p, new Vector2(0f, 0.12f));
            if (mouth > 0.44f && mouth < 0.54f && p.Y < -0.05f)
                return ink;
            var cheek = MathF.Min(Vector2.Distance(p, new Vector2(-0.5f, -0.12f)), Vector2.Distance(p, new Vector2(0.5f, -0.12f)));
            return cheek < 0.12f ? Color.Lerp(skin, Color.FromHex("#FF7A6B"), 0.55f) : skin;
        });

    /// <summary>Nearly even points on the unit sphere (a golden-angle spiral).</summary>
    private static Vector3[] SpreadPoints(int count)
    {
        var points = new Vector3[count];
        var golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (var i = 0; i < count; i++)
        {
            var y = 1f - 2f * (i + 0.5f) / count;
            var r = MathF.Sqrt(1f - y * y);
            points[i] = new Vector3(MathF.Cos(golden * i) * r, y, MathF.Sin(golden * i) * r);
        }
        return points;
    }

    /// <summary>Smooth value noise and cell noise in 3D, from a fixed hash (the same picture every run).</summary>
    private static class Noise
    {
        public static float Value(Vector3 p)
        {
            int x = (int)MathF.Floor(p.X), y = (int)MathF.Floor(p.Y), z = (int)MathF.Floor(p.Z);
            var f = p - new Vector3(x, y, z);
            var s = f * f * (new Vector3(3f) - 2f * f);
            float Corner(int dx, int dy, int dz) => Hash(x + dx, y + dy, z + dz);
            var x00 = MathUtil.LerpUnclamped(Corner(0, 0, 0), Corner(1, 0, 0), s.X);
            var x10 = MathUtil.LerpUnclamped(Corner(0, 1, 0), Corner(1, 1, 0), s.X);
            var x01 = MathUtil.LerpUnclamped(Corner(0, 0, 1), Corner(1, 0, 1), s.X);
            var x11 = MathUtil.LerpUnclamped(Corner(0, 1, 1), Corner(1, 1, 1), s.X);
            return MathUtil.LerpUnclamped(MathUtil.LerpUnclamped(x00, x10, s.Y), MathUtil.LerpUnclamped(x01, x11, s.Y), s.Z);
        }

        /// <summary>Octaves of value noise, each twice as fine and half as strong; about 0..1.</summary>
        public static float Fractal(Vector3 p, int octaves)
        {
            float sum = 0f, weight = 0.5f, total = 0f;
            for (var i = 0; i < octaves; i++)
            {
                sum += Value(p) * weight;
                total += weight;
                p *= 2.03f;
                weight *= 0.5f;
            }
            return sum / total;
        }

        /// <summary>The distances to the nearest and second-nearest of one random point per unit cell.</summary>
        public static (float First, float Second) Cells(Vector3 p)
        {
            int x = (int)MathF.Floor(p.X), y = (int)MathF.Floor(p.Y), z = (int)MathF.Floor(p.Z);
            float first = float.MaxValue, second = float.MaxValue;
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        int cx = x + dx, cy = y + dy, cz = z + dz;
                        var point = new Vector3(cx + Hash(cx, cy, cz), cy + Hash(cz, cx, cy), cz + Hash(cy, cz, cx));
                        var distance = Vector3.Distance(p, point);
                        if (distance < first)
                        {
                            second = first;
                            first = distance;
                        }
                        else if (distance < second)
                        {
                            second = distance;
                        }
                    }
                }
            }
            return (first, second);
        }

        private static float Hash(int x, int y, int z)
        {
            unchecked
            {
                var h = (uint)(x * 374761393 + y * 668265263 + z * 1274126177);
                h = (h ^ (h >> 13)) * 1274126177u;
                h ^= h >> 16;
                return (h & 0xFFFFFF) / (float)0x1000000;
            }
        }
    }
}
