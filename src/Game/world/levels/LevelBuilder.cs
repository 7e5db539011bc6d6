using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

/// <summary>
/// Turns a level file into a level template: the pieces' objects under one root, the ground and the
/// fall detector below them, and the level's own components (its info and route, sky and fog,
/// spinning coins, scrolling textures). A file that cannot be read, or whose values do not pass
/// <see cref="LevelFileCheck"/>, gives no level: a <see cref="ContentException"/> names the file and
/// the field, and the game falls back as for a missing level.
/// </summary>
public sealed class LevelBuilder(Runtime runtime, LevelKit kit)
{
    /// <summary>How far below the lowest solid part the fall detector's top lies.</summary>
    public const float FallMargin = 5f;

    private readonly Logger _log = runtime.Log;

    public LevelKit Kit { get; } = kit;

    /// <summary>Reads and builds the level file <paramref name="file"/> found for the resource <paramref name="path"/>.</summary>
    public GameObject Read(string file, string path)
    {
        var (level, pieces, source) = _ahead.TryRemove(file, out var reading) ? reading.GetAwaiter().GetResult() : ReadAndCheck(file, path);
        return Build(level, pieces, path, source);
    }

    /// <summary>
    /// Starts reading and checking <paramref name="file"/> on a worker thread (nothing there touches an
    /// engine object), so the <see cref="Read"/> that follows only builds; what the reading throws is
    /// thrown by that read.
    /// </summary>
    public void ReadAhead(string file, string path) =>
        _ahead.TryAdd(file, Task.Run(() => ReadAndCheck(file, path)));

    private readonly ConcurrentDictionary<string, Task<(LevelFile Level, List<LevelPiece> Pieces, string Source)>> _ahead = new(StringComparer.Ordinal);

    private static (LevelFile Level, List<LevelPiece> Pieces, string Source) ReadAndCheck(string file, string path)
    {
        var name = Path.GetFileName(file);
        var source = $"Level '{path}' ({name})";
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize<LevelFile>(File.ReadAllText(file), LevelPieces.Json);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // A value refused by a converter carries its place only in the exception's path.
            var message = e is JsonException { Path: { Length: > 2 } at } && !e.Message.Contains(at, StringComparison.Ordinal) ? $"{at[2..]}: {e.Message}" : e.Message;
            throw new ContentException($"{source} could not be read: {message}", $"{name} could not be read: {message}");
        }
        if (level is null)
            throw new ContentException($"{source} is empty", $"{name} is empty");
        if (level.Format != LevelFile.CurrentFormat)
            throw new ContentException($"{source} is in format {level.Format}; this game reads format {LevelFile.CurrentFormat}", $"{name} is in format {level.Format}, not {LevelFile.CurrentFormat}");
        if (LevelFileCheck.Check(level, out var problem) is not { } pieces)
            throw new ContentException($"{source} is broken: {problem}", $"{name}: {problem}");
        return (level, pieces, source);
    }

    /// <summary>Builds an already read and checked level; <paramref name="source"/> starts every error line.</summary>
    public GameObject Build(LevelFile level, IReadOnlyList<LevelPiece> pieces, string path, string source)
    {
        var name = level.Name.Length > 0 ? level.Name : path;
        var root = runtime.Content.CreateTemplateObject($"Level {name}");
        var palette = new LevelPalette(level.Look, problem => _log.Error($"{source}: {problem}"));
        var build = new LevelBuild(root, Kit, level, palette);

        (TrackPiece Piece, LevelCursor Start)? first = null;
        for (var i = 0; i < pieces.Count; i++)
        {
            build.PieceNumber = i + 1;
            var piece = pieces[i];
            if (piece is TrackPiece track && first is null)
                first = (track, build.Cursor);
            try
            {
                piece.Build(build);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException)
            {
                _log.Error($"{source}: pieces[{i}] ({LevelPieces.KindOf(piece)}) could not be built: {e.Message}; skipped");
            }
        }

        CheckStart(source, level, first);
        if (build.Finish is null)
            _log.Error($"{source} has no finish: the level cannot be won");
        if (level.Route.Count < 2)
            _log.Error($"{source} has no route for the autopilot");
        AddGround(build);
        AddComponents(build, path);
        return root;
    }

    /// <summary>The ball starts at the origin: the first track piece must hold it there.</summary>
    private void CheckStart(string source, LevelFile level, (TrackPiece Piece, LevelCursor Start)? first)
    {
        if (first is not { } f)
        {
            _log.Error($"{source} has no track");
            return;
        }
        var floorUnderBall = new Vector3(0f, -LevelFile.BallRadius, 0f);
        var path = f.Piece.Path();
        var best = float.MaxValue;
        var height = float.MaxValue;
        for (var i = 1; i < path.Length; i++)
        {
            var a = f.Start.ToLevel(path[i - 1].Position);
            var b = f.Start.ToLevel(path[i].Position);
            var ab = b - a;
            var t = ab.LengthSquared() > 1e-8f ? MathUtil.Clamp01(Vector3.Dot(floorUnderBall - a, ab) / ab.LengthSquared()) : 0f;
            var closest = a + ab * t;
            var across = new Vector2(closest.X - floorUnderBall.X, closest.Z - floorUnderBall.Z).Length();
            if (across < best)
            {
                best = across;
                height = closest.Y;
            }
        }
        if (best > f.Piece.WidthIn(level) * 0.5f - LevelFile.BallRadius || MathF.Abs(height - floorUnderBall.Y) > 0.05f)
            _log.Error($"{source}: the ball's start at the origin does not rest on the first track piece");
    }

    /// <summary>The sea or sand far below, and the fall detector between it and the track.</summary>
    private void AddGround(LevelBuild build)
    {
        if (!build.HasSolid)
            return;
        var min = build.Min;
        var max = build.Max;
        var middle = (min + max) * 0.5f;

        const float groundSize = 2400f;
        var ground = new GameObject("Ground", build.Root.Transform);
        ground.Transform.LocalPosition = new Vector3(middle.X, min.Y - MathF.Max(build.Palette.Look.GroundDepth, FallMargin + 1f), middle.Z);
        var groundMesh = Kit.Mesh("ground", () => Mesh.Plane(groundSize, groundSize, 4));
        var size = new Vector2(groundSize);
        LevelBuild.Draw(ground, groundMesh, build.Palette.SandBelow ? LevelLooks.Sand(build, 12f, size) : LevelLooks.Water(build, "Sea", 17f, size));

        const float thickness = 40f;
        var detector = new GameObject("Fall Detector", build.Root.Transform);
        detector.Transform.LocalPosition = new Vector3(middle.X, min.Y - FallMargin - thickness * 0.5f, middle.Z);
        var box = detector.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(max.X - min.X + 160f, thickness, max.Z - min.Z + 160f);
        build.Tag(detector, AllTags.FallDetector);
    }

    private static void AddComponents(LevelBuild build, string path)
    {
        var root = build.Root;
        var level = build.File;
        var info = root.AddComponent<LevelInfo>();
        info.Source = path;
        info.LevelName = level.Name;
        info.Par = level.Par;
        info.CoinCount = build.Coins.Count;
        info.Route = [.. level.Route];
        info.Lifts = [.. build.Lifts];
        info.FinishPoint = build.Finish;

        var palette = build.Palette;
        var atmosphere = root.AddComponent<LevelAtmosphere>();
        atmosphere.SkyTop = palette.SkyTop;
        atmosphere.SkyHorizon = palette.SkyHorizon;
        atmosphere.SkyBottom = palette.SkyBottom;
        atmosphere.FogStart = palette.Look.FogStart;
        atmosphere.FogEnd = palette.Look.FogEnd;

        if (build.Coins.Count > 0)
        {
            var spinner = root.AddComponent<CoinSpinner>();
            spinner.Coins = [.. build.Coins];
            spinner.Material = LevelLooks.Coin(build.Kit);
            spinner.BaseGlow = LevelLooks.CoinGlow;
            spinner.GlintGlow = LevelLooks.CoinGlint;
        }

        if (build.Occluders.Count > 0)
        {
            var occlusion = root.AddComponent<CameraOcclusion>();
            foreach (var (renderer, radius, still) in build.Occluders)
            {
                occlusion.Renderers.Add(renderer);
                occlusion.Radii.Add(radius);
                occlusion.Still.Add(still);
            }
        }
    }
}
