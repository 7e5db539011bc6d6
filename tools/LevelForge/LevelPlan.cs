using System.Numerics;

namespace Rollway.LevelForge;

/// <summary>
/// Writes one level the way a designer thinks of it: lay track piece after piece, drop coins and
/// obstacles along it, and say how fast the autopilot should take each stretch. The plan keeps the
/// same cursor as the game's builder, so the route it records lies on the built track.
/// </summary>
internal sealed class LevelPlan(string name, Theme theme, float width, float par)
{
    /// <summary>Spacing of route points along a piece.</summary>
    private const float RouteStep = 3f;

    private readonly List<LevelPiece> _pieces = [];
    private readonly List<RoutePoint> _route = [new RoutePoint { At = Vector3.Zero, Speed = 8f }];
    private LevelCursor _cursor = new(LevelFile.DefaultStart, 0f);
    private int _lifts;

    /// <summary>Route speed of pieces that give none.</summary>
    public float Speed { get; set; } = 9f;

    public string Name => name;

    public LevelCursor Cursor => _cursor;

    public LevelPlan Straight(float length, int coins = 0, float side = 0f, float width = 0f, float? speed = null) =>
        Track(new StraightPiece { Length = length, Coins = coins, CoinSide = side, Width = width }, side, speed);

    public LevelPlan Curve(float radius, float angle, int coins = 0, float side = 0f, float rise = 0f, float width = 0f, float? speed = null) =>
        Track(new CurvePiece { Radius = radius, Angle = angle, Rise = rise, Coins = coins, CoinSide = side, Width = width }, side, speed);

    public LevelPlan Slope(float length, float rise, int coins = 0, float side = 0f, float width = 0f, float? speed = null) =>
        Track(new SlopePiece { Length = length, Rise = rise, Coins = coins, CoinSide = side, Width = width }, side, speed);

    public LevelPlan Beam(float length, float width = 0f, int coins = 0, float? speed = null) =>
        Track(new BeamPiece { Length = length, Width = width, Coins = coins }, 0f, speed);

    public LevelPlan Ramp(float length, float height, float width = 0f, float? speed = null) =>
        Track(new RampPiece { Length = length, Height = height, Width = width }, 0f, speed);

    /// <summary>A gap to jump: the route's landing point asks for a fast, straight arrival.</summary>
    public LevelPlan Gap(float length, float rise = 0f, float? speed = null)
    {
        var piece = new GapPiece { Length = length, Rise = rise };
        _pieces.Add(piece);
        var end = piece.End(_cursor);
        _route.Add(new RoutePoint { At = Ball(end.Position), Speed = speed ?? Speed, Jump = true });
        _cursor = end;
        return this;
    }

    /// <summary>A lift: the route boards its deck at the near stop and leaves it at the far one.</summary>
    public LevelPlan Lift(Vector3 move, float length = 5f, float width = 0f, float travel = 1.8f, float pause = 2f, float delay = 0f)
    {
        var piece = new LiftPiece { Move = move, Length = length, Width = width, Travel = travel, Pause = pause, Delay = delay };
        _pieces.Add(piece);
        _lifts++;
        var path = piece.Path();
        _route.Add(new RoutePoint { At = Ball(_cursor.ToLevel(path[0].Position)), Speed = 4f, Lift = _lifts });
        _route.Add(new RoutePoint { At = Ball(_cursor.ToLevel(path[1].Position)), Speed = 4f, Lift = _lifts });
        _cursor = piece.End(_cursor);
        return this;
    }

    /// <summary>A tube ride over a gap: the route rolls into the mouth, then carries on from the landing (the next piece).</summary>
    public LevelPlan Tube(float length, float height = 4f, float rise = 0f, float side = 0f, float speed = 14f)
    {
        var piece = new TubePiece { Length = length, Height = height, Rise = rise, Side = side, Speed = speed };
        Track(piece, 0f, 6f);
        _route.Add(new RoutePoint { At = Ball(_cursor.ToLevel(new Vector3(0f, 0f, TubePiece.LandAhead + 1f))), Speed = Speed });
        return this;
    }

    /// <summary>A hammer over the track; the gantry stands clear of the head's whole sweep.</summary>
    public LevelPlan Swing(float ahead, float angle = 40f, float time = 1.4f, float delay = 0f)
    {
        var piece = new SwingPiece { At = new Vector3(0f, 0f, ahead), Angle = angle, Time = time, Delay = delay };
        piece.Span = MathF.Round(width + 2f * (piece.Height - 1f) * MathF.Sin(angle * MathF.PI / 180f) + 1f, 1);
        return Place(piece);
    }

    public LevelPlan Crates(float ahead, int columns = 3, int rows = 2, float side = 0f) =>
        Place(new CratesPiece { At = new Vector3(side, 0f, ahead), Columns = columns, Rows = rows });

    public LevelPlan Bucket(float ahead, float height = 3.2f, float side = 0f) => Place(new BucketPiece { At = new Vector3(side, 0f, ahead), Height = height });

    public LevelPlan Gears(float ahead, float radius = 2.2f) => Place(new GearsPiece { At = new Vector3(0f, 0f, ahead), Radius = radius, Span = width + 2f * radius + 1.2f });

    public LevelPlan Coins(float ahead, int count, float spacing = 2f, float side = 0f, float up = 0f, float arc = 0f, bool across = false) =>
        Place(new CoinsPiece { At = new Vector3(side, up, ahead), Count = count, Spacing = spacing, Arc = arc, Across = across });

    public LevelPlan Pad(float ahead, float force = 10f, float side = 0f) => Place(new JumpPadPiece { At = new Vector3(side, 0f, ahead), Force = force });

    public LevelPlan Post(float ahead, float side, string kind = "wood", float radius = 0f) =>
        Place(new PostPiece { At = new Vector3(side, 0f, ahead), Kind = kind, Radius = radius });

    public LevelPlan Wall(float ahead, float side, Vector3 size, float yaw = 0f) => Place(new WallPiece { At = new Vector3(side, 0f, ahead), Size = size, Yaw = yaw });

    public LevelPlan Fence(float ahead, float side, float length, float yaw = 0f) => Place(new FencePiece { At = new Vector3(side, 0f, ahead), Length = length, Yaw = yaw });

    /// <summary>The magnet offer, floating beside the track (<paramref name="side"/> to the right, <paramref name="up"/> above the floor).</summary>
    public LevelPlan Magnet(float ahead, float side, float up = 2f) => Place(new MagnetPiece { At = new Vector3(side, up, ahead) });

    public LevelPlan Checkpoint(float ahead = 1.5f, float width = 0f) => Place(new CheckpointPiece { At = new Vector3(0f, 0f, ahead), Width = width });

    public LevelPlan Water(float ahead, float side, float down, Vector2 size) => Place(new WaterPiece { At = new Vector3(side, -down, ahead), Size = size });

    public LevelPlan Beach(float ahead, float side, float down, Vector2 size) => Place(new BeachPiece { At = new Vector3(side, -down, ahead), Size = size });

    /// <summary>The finish: the route runs through the gate onto the turntable.</summary>
    public LevelPlan Finish(float? speed = null)
    {
        var piece = new FinishPiece();
        _pieces.Add(piece);
        var s = speed ?? Speed;
        _route.Add(new RoutePoint { At = Ball(_cursor.ToLevel(new Vector3(0f, 0f, 3f))), Speed = s });
        _route.Add(new RoutePoint { At = Ball(_cursor.ToLevel(new Vector3(0f, 0f, FinishPiece.PlazaLength * 0.6f))), Speed = 5f });
        return this;
    }

    public LevelFile ToFile() => new()
    {
        Name = name,
        Par = par,
        Width = width,
        Look = theme.Look,
        Route = [.. _route.Select(Rounded)],
    };

    public IReadOnlyList<LevelPiece> Pieces => _pieces;

    private LevelPlan Place(PlacedPiece piece)
    {
        _pieces.Add(piece);
        return this;
    }

    private LevelPlan Track(TrackPiece piece, float side, float? speed)
    {
        _pieces.Add(piece);
        var path = piece.Path();
        var length = piece.PathLength();
        var steps = Math.Max(1, (int)MathF.Ceiling(length / RouteStep));
        for (var i = 1; i <= steps; i++)
        {
            var frame = TrackPiece.FrameAt(path, length * i / steps);
            var at = Ball(_cursor.ToLevel(frame.Position + frame.Right * side));
            if (Vector3.Distance(at, _route[^1].At) > 0.5f)
                _route.Add(new RoutePoint { At = at, Speed = speed ?? Speed });
        }
        _cursor = piece.End(_cursor);
        return this;
    }

    /// <summary>Where the ball's centre is over a floor point.</summary>
    private static Vector3 Ball(Vector3 floor) => floor + new Vector3(0f, LevelFile.BallRadius, 0f);

    /// <summary>Route positions to the centimetre, so files do not depend on the last bits of the maths library.</summary>
    private static RoutePoint Rounded(RoutePoint p) => new()
    {
        At = new Vector3(Round(p.At.X), Round(p.At.Y), Round(p.At.Z)),
        Speed = p.Speed,
        Jump = p.Jump,
        Lift = p.Lift,
    };

    private static float Round(float value)
    {
        var rounded = (float)Math.Round(value, 2, MidpointRounding.ToEven);
        return rounded == 0f ? 0f : rounded;
    }
}
