using System.Globalization;
using System.Numerics;
using Rollway.Engine;

/// <summary>
/// A piece of floor laid from the cursor along a path (its floor's middle line) that moves the cursor
/// to the path's end. Coins can be strung along it.
/// </summary>
public abstract class TrackPiece : LevelPiece
{
    /// <summary>Floor height of a coin's middle.</summary>
    public const float CoinHeight = 1f;

    /// <summary>Floor width; 0 takes the level's width.</summary>
    public float Width { get; set; }

    /// <summary>Coins spread evenly along the piece.</summary>
    public int Coins { get; set; }

    /// <summary>Sideways offset of those coins from the middle (positive to the right).</summary>
    public float CoinSide { get; set; }

    public virtual float WidthIn(LevelFile level) => Width > 0f ? Width : level.Width;

    /// <summary>The floor's middle line in the cursor's frame, from the origin heading +z.</summary>
    public abstract PathFrame[] Path();

    /// <summary>Text naming the piece's shape and size, to share meshes between equal pieces.</summary>
    protected abstract string Shape { get; }

    /// <summary>Object name of the built piece.</summary>
    protected virtual string PartName => GetType().Name.Replace("Piece", "", StringComparison.Ordinal);

    /// <summary>Length of the path.</summary>
    public float PathLength()
    {
        var path = Path();
        var length = 0f;
        for (var i = 1; i < path.Length; i++)
            length += Vector3.Distance(path[i - 1].Position, path[i].Position);
        return length;
    }

    /// <summary>Where the cursor stands after this piece.</summary>
    public virtual LevelCursor End(LevelCursor start) => start.Along(Path()[^1]);

    public override string? Check() =>
        (Width < 0f || !float.IsFinite(Width) ? $"width must be 0 (the level's) or above, not {Width}" : null)
        ?? Within("coins", Coins, 0, 200)
        ?? Within("coinSide", CoinSide, -20f, 20f);

    internal override void Build(LevelBuild build)
    {
        var width = WidthIn(build.File);
        var path = Path();
        var part = build.Part(PartName, Vector3.Zero, layer: GameLayers.GroundLayer);
        var mesh = BuildLook(build, part, path, width);
        AddColliders(part, mesh, path, width);
        build.Encompass(part, mesh.Bounds);
        PlaceCoins(build, path);
        build.TrackPieces++;
        build.Cursor = End(build.Cursor);
    }

    /// <summary>Gives the part its mesh and material; returns the mesh.</summary>
    internal virtual Mesh BuildLook(LevelBuild build, GameObject part, PathFrame[] path, float width)
    {
        var floor = build.NextFloor();
        var rail = build.Palette.Rail;
        var key = string.Create(CultureInfo.InvariantCulture, $"track {Shape} w{width} {floor} {rail}");
        var mesh = build.Kit.Mesh(key, () => MeshShapes.Track(path, width, railColor: rail, floorColor: floor));
        LevelBuild.Draw(part, mesh, LevelLooks.Floor(build.Kit));
        return mesh;
    }

    /// <summary>The mesh itself as the collider; straight pieces use boxes.</summary>
    internal virtual void AddColliders(GameObject part, Mesh mesh, PathFrame[] path, float width) =>
        part.AddComponent<MeshCollider>().SetMesh(mesh.Vertices, mesh.Indices);

    private void PlaceCoins(LevelBuild build, PathFrame[] path)
    {
        if (Coins <= 0)
            return;
        var total = PathLength();
        for (var i = 0; i < Coins; i++)
        {
            // Spread over the middle of the piece, leaving room at both ends.
            var distance = total * (0.1f + 0.8f * (Coins == 1 ? 0.5f : i / (float)(Coins - 1)));
            var frame = FrameAt(path, distance);
            var local = frame.Position + frame.Right * CoinSide + frame.Up * CoinHeight;
            LevelCoins.Place(build, build.Cursor.ToLevel(local));
        }
    }

    /// <summary>The frame at a distance along a path, between its points.</summary>
    public static PathFrame FrameAt(PathFrame[] path, float distance)
    {
        for (var i = 1; i < path.Length; i++)
        {
            var step = Vector3.Distance(path[i - 1].Position, path[i].Position);
            if (distance <= step || i == path.Length - 1)
            {
                var t = step > 1e-5f ? MathUtil.Clamp01(distance / step) : 0f;
                return new PathFrame(Vector3.Lerp(path[i - 1].Position, path[i].Position, t), Quaternion.Slerp(path[i - 1].Rotation, path[i].Rotation, t));
            }
            distance -= step;
        }
        return path[^1];
    }
}
