using System.Collections.Concurrent;
using System.Numerics;
using Rollway.Engine;

/// <summary>
/// Makes every ball's look in code from its catalogue entry: the model (<see cref="Ball.MainBall"/>,
/// a template whose root holds the ball's body and whose children its trimmings), the optional
/// <see cref="Ball.Orbit"/> shown beside it, and the <see cref="Ball.Icon"/> rendered from the two.
/// The look is chosen by <see cref="Ball.Skin"/> and tinted by <see cref="Ball.Color"/>; an unknown
/// skin is a warning and a plain ball of the colour. Icons are drawn on the CPU in a few milliseconds
/// each (on worker threads), so they are made at run time rather than kept on disk. The pictures (patterns and icons) depend
/// only on the skin and the colour, so they are made once per process and shared.
/// </summary>
public static class BallLooks
{
    public const int IconSize = 128;

    /// <summary>The yaw the icons are drawn at, so that a ball's front (its face, its pattern) shows.</summary>
    public const float IconYaw = -25f;

    private const float R = WorldTemplates.BallRadius;

    private static readonly ConcurrentDictionary<string, Lazy<Texture>> Pictures = new(StringComparer.Ordinal);

    private delegate void Dresser(GameObject model, Color color, ContentLoader content, ref GameObject? orbit);

    private static readonly Dictionary<string, Dresser> Skins = new(StringComparer.Ordinal)
    {
        ["classic"] = Classic,
        ["pebble"] = Pebble,
        ["citrus"] = Citrus,
        ["mint"] = Mint,
        ["cobalt"] = Cobalt,
        ["ember"] = Ember,
        ["frost"] = Frost,
        ["checker"] = Checker,
        ["lantern"] = Lantern,
        ["nebula"] = Nebula,
        ["aurora"] = Aurora,
        ["sovereign"] = Sovereign,
        ["smiley"] = Smiley,
    };

    /// <summary>The skin names a catalogue may use.</summary>
    public static IReadOnlyCollection<string> SkinNames => Skins.Keys;

    /// <summary>
    /// Fills <paramref name="ball"/>'s model and orbit now, on the calling (main) thread, and starts
    /// drawing its icon on a worker thread from its own copy of the model, so no two threads touch the
    /// same object; the first read of the icon takes it, waiting for the drawing if it is not done.
    /// </summary>
    public static void Dress(Ball ball, ContentLoader content, Logger log)
    {
        MakeModel(ball, content, log);
        var key = $"icon {(Skins.ContainsKey(ball.Skin) ? ball.Skin : "plain")} {ball.Color}";
        if (!Pictures.TryGetValue(key, out var icon))
        {
            var stage = Stage(ball);
            var name = ball.Name;
            icon = Pictures.GetOrAdd(key, _ => new Lazy<Texture>(() => DrawIcon(name, stage), LazyThreadSafetyMode.ExecutionAndPublication));
            ThreadPool.QueueUserWorkItem(static drawing => _ = drawing.Value, icon, preferLocal: false);
        }
        if (icon.IsValueCreated)
            ball.Icon = icon.Value;
        else
            ball.SetIconLater(() => icon.Value);
    }

    /// <summary>Leaves every ball's look to be made the first time it is asked for (see <see cref="BallDresser"/> for making them ahead, a ball a frame).</summary>
    public static void DressOnFirstUse(IEnumerable<Ball> balls, ContentLoader content, Logger log)
    {
        foreach (var ball in balls)
            ball.DressOnFirstUse(b => Dress(b, content, log));
    }

    private static void MakeModel(Ball ball, ContentLoader content, Logger log)
    {
        var model = content.CreateTemplateObject("Ball " + ball.Name);
        GameObject? orbit = null;
        if (Skins.TryGetValue(ball.Skin, out var dress))
        {
            dress(model, ball.Color, content, ref orbit);
        }
        else
        {
            log.Warning($"Ball '{ball.Name}' has the unknown skin \"{ball.Skin}\"; it is shown as a plain ball of its colour");
            Body(model, Mesh.Sphere(R, 40, 24), new Material(ball.Name, ball.Color));
        }
        ball.MainBall = model;
        ball.Orbit = orbit;
    }

    private static Texture Pattern(string name, Color color, Func<Texture> make) => Picture($"{name} {color}", make);

    /// <summary>The picture made by <paramref name="make"/> the first time <paramref name="key"/> is asked for.</summary>
    private static Texture Picture(string key, Func<Texture> make) =>
        Pictures.GetOrAdd(key, _ => new Lazy<Texture>(make, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>The ball's model and orbit drawn together, as the shop shows them.</summary>
    public static Texture RenderIcon(Ball ball) => DrawIcon(ball.Name, Stage(ball));

    private static Texture DrawIcon(string name, GameObject stage)
    {
        var renderer = new SnapshotRenderer("Icon " + name, IconSize, supersample: 2);
        renderer.Render(stage, IconYaw);
        return renderer.Target;
    }

    /// <summary>A template holding copies of the model and orbit side by side (what a turntable or an icon draws).</summary>
    public static GameObject Stage(Ball ball)
    {
        var content = Runtime.Current.Content;
        var stage = content.CreateTemplateObject("Stage " + ball.Name);
        if (ball.MainBall != null)
            EngineObject.Instantiate(ball.MainBall, stage.Transform);
        if (ball.Orbit != null)
            EngineObject.Instantiate(ball.Orbit, stage.Transform);
        return stage;
    }

    // ---- the skins ----

    private static void Classic(GameObject model, Color color, ContentLoader content, ref GameObject? orbit)
    {
        Color[] bands = [Color.FromHex("#FF4D6D"), Color.FromHex("#FFD23F"), Color.White, Color.FromHex("#2EC4F1"), Color.FromHex("#3DD68C"), Color.White];
        Body(model, Smooth(), new Material("Classic", Color.White, Pattern("Classic", color, () => BallTextures.Segments("Classic", bands, color))) { Smoothness = 0.7f });
    }

    private static void Pebble(GameObject model, Color color, ContentLoader content, ref GameObject? orbit) =>
        Body(model, Lumpy(0.035f), new Material("Pebble", Color.White, Pattern("Pebble", color, () => BallTextures.Stone("Pebble", color))) { Smoothness = 0.08f });

    private static void Citrus(GameObject model, Color color, ContentLoader content, ref GameObject? orbit)
    {
        Body(model, Smooth(), new Material("Citrus", Color.White, Pattern("Citrus", color, () => BallTextures.Peel("Citrus", color))) { Smoothness = 0.45f });
        var leaf = Part(model, "Leaf", Mesh.Sphere(0.16f, 16, 8), new Material("Leaf", Color.FromHex("#3FA34D")) { Smoothness = 0.5f });
        leaf.LocalPosition = new Vector3(0.09f, R + 0.01f, 0f);
        leaf.LocalScale = new Vector3(1.2f, 0.25f, 0.6f);
        leaf.LocalRotation = QuaternionUtil.Euler(0f, 0f, -20f);
        var stem = Part(model, "Stem", Mesh.Cylinder(0.025f, 0.1f, 8), new Material("Stem", Color.FromHex("#6B4F2A")));
        stem.LocalPosition = new Vector3(0f, R + 0.02f, 0f);
    }

    private static void Mint(GameObject model, Color color, ContentLoader content, ref GameObject? orbit) =>
        Body(model, Smooth(), new Material("Mint", Color.White, Pattern("Mint", color, () => BallTextures.Dots("Mint", color, Color.FromHex("#FFF8E7")))) { Smoothness = 0.6f });

    private static void Cobalt(GameObject model, Color color, ContentLoader content, ref GameObject? orbit)
    {
        Body(model, Smooth(), new Material("Cobalt", Color.White, Pattern("Cobalt", color, () => BallTextures.Brushed("Cobalt", color))) { Smoothness = 0.95f });
        var band = Part(model, "Band", Mesh.Torus(R, 0.03f, 48, 10), new Material("Steel", Color.FromHex("#D9DEE8")) { Smoothness = 1f });
        band.LocalRotation = QuaternionUtil.Euler(0f, 0f, 90f);
    }

    private static void Ember(GameObject model, Color color, ContentLoader content, ref GameObject? orbit) =>
        Body(model, Lumpy(0.02f), new Material("Ember", Color.White, Pattern("Ember", color, () => BallTextures.Cracks("Ember", Color.FromHex("#2B1A17"), color)))
        {
            Smoothness = 0.2f,
            Emission = new Color(0.22f, 0.06f, 0f),
        });

    private static void Frost(GameObject model, Color color, ContentLoader content, ref GameObject? orbit)
    {
        // Glass lets light through: it glows a little of its own tint rather than going dark on its shaded side.
        Body(model, Smooth(), new Material("Frost Glass", color.WithAlpha(0.3f))
        {
            Smoothness = 1f,
            Transparent = true,
            Emission = color * 0.35f,
        });
        // A faceted crystal of ice inside the glass.
        var core = Part(model, "Crystal", Mesh.Sphere(0.27f, 6, 4), new Material("Ice", Color.FromHex("#E8FBFF"))
        {
            Smoothness = 0.9f,
            Emission = new Color(0.08f, 0.14f, 0.2f),
        });
        core.LocalRotation = QuaternionUtil.Euler(20f, 30f, 10f);
    }

    private static void Checker(GameObject model, Color color, ContentLoader content, ref GameObject? orbit) =>
        Body(model, Smooth(), new Material("Checker", Color.White, Pattern("Checker", color, () => BallTextures.Checks("Checker", color, Color.FromHex("#F4F4F4")))) { Smoothness = 0.55f });

    private static void Lantern(GameObject model, Color color, ContentLoader content, ref GameObject? orbit)
    {
        Body(model, Ribbed(12, 0.035f), new Material("Lantern", Color.White, Pattern("Lantern", color, () => BallTextures.Paper("Lantern", color, Color.FromHex("#B3261E"))))
        {
            Smoothness = 0.15f,
            Emission = new Color(0.35f, 0.2f, 0.04f),
        });
        var trim = new Material("Lantern Trim", Color.FromHex("#C9A227")) { Smoothness = 0.85f };
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            var cap = Part(model, side > 0f ? "Top Cap" : "Bottom Cap", Mesh.Cylinder(0.16f, 0.08f, 20), trim);
            cap.LocalPosition = new Vector3(0f, side * (R - 0.02f), 0f);
        }
    }

    private static void Nebula(GameObject model, Color color, ContentLoader content, ref GameObject? orbit)
    {
        Color[] palette = [color, Color.FromHex("#E38FD0"), Color.FromHex("#F6E2C8"), Color.FromHex("#3B1E63")];
        Body(model, Smooth(), new Material("Nebula", Color.White, Pattern("Nebula", color, () => BallTextures.GasGiant("Nebula", palette))) { Smoothness = 0.3f });
        orbit = content.CreateTemplateObject("Orbit Nebula");
        var ring = Part(orbit, "Ring", Mesh.Torus(0.74f, 0.09f, 64, 12), new Material("Ring", Color.FromHex("#F2D8A7").WithAlpha(0.8f))
        {
            Smoothness = 0.4f,
            Transparent = true,
            DoubleSided = true,
        });
        ring.LocalScale = new Vector3(1f, 0.18f, 1f);
        ring.LocalRotation = QuaternionUtil.Euler(18f, 0f, 12f);
    }

    private static void Aurora(GameObject model, Color color, ContentLoader content, ref GameObject? orbit)
    {
        Body(model, Smooth(), new Material("Aurora", Color.White, Pattern("Aurora", color, () => BallTextures.World("Aurora", color))) { Smoothness = 0.5f });
        orbit = content.CreateTemplateObject("Orbit Aurora");
        var moon = Part(orbit, "Moon", Mesh.Sphere(0.11f, 16, 10), new Material("Moon", Color.White, Pattern("Moon", color, () => BallTextures.Stone("Moon", Color.FromHex("#C9C6BF")))) { Smoothness = 0.1f });
        moon.LocalPosition = new Vector3(0.62f, 0.38f, -0.1f);
    }

    private static void Sovereign(GameObject model, Color color, ContentLoader content, ref GameObject? orbit)
    {
        Body(model, Smooth(), new Material("Sovereign", Color.White, Pattern("Sovereign", color, () => BallTextures.Lattice("Sovereign", color))) { Smoothness = 0.92f });
        Color[] gems = [Color.FromHex("#E0115F"), Color.FromHex("#0F52BA")];
        var gem = Mesh.Sphere(0.055f, 12, 8);
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            var stone = Part(model, "Gem " + i, gem, new Material("Gem", gems[i % 2]) { Smoothness = 1f });
            stone.LocalPosition = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * (R - 0.01f);
        }
    }

    private static void Smiley(GameObject model, Color color, ContentLoader content, ref GameObject? orbit) =>
        Body(model, Smooth(), new Material("Smiley", Color.White, Pattern("Smiley", color, () => BallTextures.Face("Smiley", color, Color.FromHex("#3B2F1E")))) { Smoothness = 0.55f });

    // ---- meshes and parts ----

    private static Mesh Smooth() => Mesh.Sphere(R, 40, 24);

    /// <summary>A sphere whose surface rises and falls by up to <paramref name="amount"/> of its radius.</summary>
    private static Mesh Lumpy(float amount) => Displaced(Mesh.Sphere(R, 40, 24), n =>
        1f + amount * (MathF.Sin(n.X * 5.1f + 1.3f) * MathF.Sin(n.Y * 4.3f + 0.7f) * MathF.Sin(n.Z * 4.7f + 2.1f) * 2f));

    /// <summary>A sphere pushed out into <paramref name="ribs"/> soft ribs from pole to pole.</summary>
    private static Mesh Ribbed(int ribs, float depth) => Displaced(Mesh.Sphere(R, 72, 24), n =>
        1f - depth + depth * MathF.Abs(MathF.Cos(MathF.Atan2(n.X, n.Z) * ribs * 0.5f)));

    private static Mesh Displaced(Mesh sphere, Func<Vector3, float> scale)
    {
        var vertices = sphere.Vertices;
        for (var i = 0; i < vertices.Length; i++)
        {
            var n = Vector3.Normalize(vertices[i]);
            vertices[i] *= scale(n);
        }
        // The seam's twin vertices move alike, so recomputed normals stay smooth across it.
        sphere.SetGeometry(vertices, sphere.Indices, null, sphere.Uvs);
        return sphere;
    }

    private static void Body(GameObject model, Mesh mesh, Material material)
    {
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }

    private static Transform Part(GameObject parent, string name, Mesh mesh, Material material)
    {
        var part = new GameObject(name, parent.Transform);
        Body(part, mesh, material);
        return part.Transform;
    }
}
