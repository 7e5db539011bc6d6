/*
 * Composes the rendering benchmark's scene in code and keeps references to the parts that move or
 * are inspected. Compose is the way in: it runs Build, which lays the track first because the
 * coins and the ball are placed on the Centerline it fills, and makes the camera last because it
 * follows the ball. After that the scene drives itself: Roller carries the ball along the
 * Centerline each frame, turns the follow camera and scrolls the water, while each Spinner turns
 * its coin.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Bench;

/// <summary>
/// A level-like scene for the rendering benchmark: a winding, climbing track of 300 pieces in four
/// colours, a checkered ball rolling along it with a blob shadow, 50 spinning coins, water below
/// and a follow camera.
/// </summary>
internal sealed class TrackScene
{
    public const int PieceCount = 300;
    public const int CoinCount = 50;
    public const float BallRadius = 0.5f;
    public const float BallSpeed = 9f;
    public const float CoinSpinDegreesPerSecond = 180f;

    private static readonly Color[] Palette = [Color.FromHex("#FF6B6B"), Color.FromHex("#4ECDC4"), Color.FromHex("#FFD93D"), Color.FromHex("#8E7CFF")];

    public List<MeshRenderer> Pieces { get; } = [];

    public List<Transform> Coins { get; } = [];

    /// <summary>Points along the middle of the track's floor, where the ball rolls.</summary>
    public List<Vector3> Centerline { get; } = [];

    public MeshRenderer Ball { get; private set; } = null!;

    public MeshRenderer Water { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    public OrbitalFollow Follow { get; private set; } = null!;

    /// <summary>
    /// Calling the constructor alone leaves the lists empty and Ball, Water, Camera and Follow
    /// null.
    /// </summary>
    public static TrackScene Compose()
    {
        var scene = new TrackScene();
        scene.Build();
        return scene;
    }

    private void Build()
    {
        var sun = new GameObject("Sun").AddComponent<DirectionalLight>();
        sun.Transform.Rotation = QuaternionUtil.Euler(55f, -35f, 0f);

        var floorTexture = GeneratedTextures.Stripes(Color.White, new Color(0.88f, 0.88f, 0.92f), 1, StripeDirection.Horizontal);
        var trackMaterial = new Material("Track", Color.White, floorTexture) { Smoothness = 0.25f };
        var meshes = PieceMeshes();
        BuildTrack(meshes, trackMaterial);
        BuildCoins();
        BuildBall();
        BuildWater();
        BuildCamera();
    }

    /// <summary>Five piece shapes in each colour: straight, turns both ways, up and down slopes.</summary>
    private static (Mesh Mesh, PathFrame[] Path)[,] PieceMeshes()
    {
        // The order is a contract with ChooseKind, which returns an index into it: 0 straight, 1
        // and 2 the turns, 3 up, 4 down.
        var paths = new[]
        {
            MeshShapes.StraightPath(8f, 2),
            MeshShapes.ArcPath(14f, 30f, 6),
            MeshShapes.ArcPath(14f, -30f, 6),
            MeshShapes.SlopePath(8f, 1.5f),
            MeshShapes.SlopePath(8f, -1.5f),
        };
        // Colour first, shape second: 4 x 5 = 20 meshes, shared by all 300 pieces.
        var meshes = new (Mesh, PathFrame[])[Palette.Length, paths.Length];
        for (var c = 0; c < Palette.Length; c++)
        {
            for (var k = 0; k < paths.Length; k++)
                meshes[c, k] = (MeshShapes.Track(paths[k], width: 4f, railColor: Color.White, floorColor: Palette[c]), paths[k]);
        }
        return meshes;
    }

    /// <summary>
    /// Chains the pieces end to end: position and yaw hold where the next piece starts and which
    /// way it faces, and each path's last frame moves them on.
    /// </summary>
    private void BuildTrack((Mesh Mesh, PathFrame[] Path)[,] meshes, Material material)
    {
        // The fixed seed gives the same choices on each run, so results stay comparable.
        var random = new Random(7);
        var position = Vector3.Zero;
        var yaw = 0f;
        var turn = 0;
        for (var i = 0; i < PieceCount; i++)
        {
            // The first three pieces are straight, which gives the ball a level start.
            var kind = i < 3 ? 0 : ChooseKind(random, position.Y, yaw, ref turn);
            // The colour changes every 12 pieces: piece 12 takes the second, and piece 48 is back
            // at the first.
            var (mesh, path) = meshes[i / 12 % Palette.Length, kind];
            var rotation = QuaternionUtil.Euler(0f, yaw, 0f);
            var piece = new GameObject($"Piece {i}").AddComponent<MeshRenderer>();
            piece.Transform.SetPositionAndRotation(position, rotation);
            piece.Mesh = mesh;
            piece.Material = material;
            Pieces.Add(piece);

            // The last frame is left out because the next piece begins there; keeping it would add
            // a segment of no length. The points are raised by the radius so that the ball's
            // centre follows them.
            foreach (var frame in path.AsSpan(0, path.Length - 1))
                Centerline.Add(position + Vector3.Transform(frame.Position, rotation) + new Vector3(0f, BallRadius, 0f));
            var end = path[^1];
            position += Vector3.Transform(end.Position, rotation);
            // Only the step is wrapped: should a turn of -30 come back as 330, it still counts as
            // -30, and ChooseKind can go on comparing yaw with its limits of 40.
            yaw += MathUtil.WrapAngle180(QuaternionUtil.ToEuler(end.Rotation).Y);
        }
    }

    /// <summary>Mostly straight, turning in gentle runs, climbing and dropping within a band of heights, heading roughly +z overall.</summary>
    private static int ChooseKind(Random random, float height, float yaw, ref int turn)
    {
        // A slope refused for its height falls through to the next test. At height 6 the rolls 0
        // to 3 all go down; at height 0 the rolls 2 and 3 become turns. In between it is 20% up,
        // 20% down, 30% turn and 30% straight.
        var roll = random.Next(10);
        if (roll < 2 && height < 6f)
            return 3;
        if (roll < 4 && height > 0.5f)
            return 4;
        if (roll < 7)
        {
            // Past 40 degrees the turn is forced back the other way; otherwise a run keeps its
            // side, and a new run picks -1 or 1 at random. Slopes leave the side as it is.
            turn = yaw > 40f ? -1 : yaw < -40f ? 1 : turn != 0 ? turn : random.Next(2) * 2 - 1;
            return turn > 0 ? 1 : 2;
        }
        // A straight ends the run, so the next turn may go either way.
        turn = 0;
        return 0;
    }

    private void BuildCoins()
    {
        var coinMesh = Mesh.Cylinder(0.45f, 0.12f, 24);
        var coinMaterial = new Material("Coin", Color.FromHex("#FFD23F")) { Smoothness = 0.9f, Emission = new Color(0.28f, 0.18f, 0f) };
        // Coin 7 is third in the second row: point 10 + 14 + 4 = 28. The Min below keeps the index
        // on the track if it has fewer points.
        for (var i = 0; i < CoinCount; i++)
        {
            // Rows of five along the track, starting a little ahead of the ball.
            var at = Centerline[Math.Min(Centerline.Count - 1, 10 + (i / 5) * 14 + (i % 5) * 2)];
            var coin = new GameObject($"Coin {i}");
            coin.Transform.Position = at + new Vector3(0f, 0.5f, 0f);
            // The outer object holds the turn about the vertical and the child holds the tilt that
            // stands the disc on edge, so spinning never disturbs the tilt. Coin 5 starts at 185 %
            // 180 = 5 degrees.
            coin.Transform.Rotation = QuaternionUtil.Euler(0f, CoinPhase(i), 0f);
            var spinner = new GameObject("Spin", coin.Transform).AddComponent<MeshRenderer>();
            spinner.Transform.LocalRotation = QuaternionUtil.Euler(90f, 0f, 0f);
            spinner.Mesh = coinMesh;
            spinner.Material = coinMaterial;
            coin.AddComponent<Spinner>();
            Coins.Add(coin.Transform);
        }
    }

    private void BuildBall()
    {
        var ball = new GameObject("Ball");
        ball.Transform.Position = Centerline[0];
        Ball = ball.AddComponent<MeshRenderer>();
        Ball.Mesh = Mesh.Sphere(BallRadius);
        Ball.Material = new Material("Ball", Color.White, GeneratedTextures.Checker(Color.FromHex("#FF3B3B"), Color.White, 128, 8)) { Smoothness = 0.7f };
        ball.AddComponent<BlobShadow>().Radius = BallRadius;
        // Roller reads Follow and Water through Scene, and both are set later in Build, so no
        // frame may run before Build is done.
        ball.AddComponent<Roller>().Scene = this;
    }

    private void BuildWater()
    {
        var water = new GameObject("Water");
        water.Transform.Position = new Vector3(0f, -5f, 600f);
        Water = water.AddComponent<MeshRenderer>();
        Water.Mesh = Mesh.Plane(2400f, 2400f, 4);
        var texture = GeneratedTextures.Water(Color.FromHex("#1565C0"), Color.FromHex("#2E9BEA"), Color.FromHex("#BFE9FF"));
        Water.Material = new Material("Water", Color.White, texture) { TextureScale = new Vector2(140f, 140f), Smoothness = 0.5f };
    }

    private void BuildCamera()
    {
        var main = new GameObject("Main Camera");
        Camera = main.AddComponent<Camera>();
        Camera.FarClip = 400f;
        main.AddComponent<CameraDirector>();
        var follow = new GameObject("Follow Camera").AddComponent<VirtualCamera>();
        // Kept in a property because Roller changes its OrbitAngle each frame.
        Follow = new OrbitalFollow { FollowOffset = new Vector3(0f, 5f, -7.5f), XDamping = 0.4f, YDamping = 0.6f, ZDamping = 0.2f };
        follow.Body = Follow;
        follow.Aim = new AimComposer { TrackedObjectOffset = new Vector3(0f, 1f, 0f), HorizontalDamping = 0.2f, VerticalDamping = 0.3f };
        follow.Follow = Ball.Transform;
        follow.LookAt = Ball.Transform;
    }

    /// <summary>Each coin's turn at the start, so they do not all spin in step.</summary>
    public static float CoinPhase(int index) => index * 37f % 180f;

    /// <summary>Spins a coin about the vertical.</summary>
    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.Rotate(Vector3.UnitY, CoinSpinDegreesPerSecond * Time.DeltaTime, Space.World);
    }

    /// <summary>Rolls the ball along the track at a steady speed, turning the follow camera to its heading and scrolling the water.</summary>
    private sealed class Roller : Component
    {
        /// <summary>
        /// Distance covered within the current segment, not since the start.
        /// </summary>
        private float _distance;
        /// <summary>
        /// Index of the segment's first point; it stays at most Count - 2 because the point after
        /// it is read too.
        /// </summary>
        private int _segment;

        public TrackScene Scene { get; set; } = null!;

        protected override void Update()
        {
            var line = Scene.Centerline;
            _distance += BallSpeed * Time.DeltaTime;
            var from = line[_segment];
            var to = line[_segment + 1];
            var length = Vector3.Distance(from, to);
            // One frame can pass several short segments, so the remainder is carried over: 1.2
            // over lengths of 0.5 leaves 0.2 on the third. After the last segment the ball jumps
            // back to the start and the remainder is dropped.
            while (_distance > length)
            {
                _distance -= length;
                _segment = (_segment + 1) % (line.Count - 1);
                if (_segment == 0)
                    _distance = 0f;
                from = line[_segment];
                to = line[_segment + 1];
                length = Vector3.Distance(from, to);
            }
            // The floor of 1e-4 avoids dividing by zero when two points coincide.
            Transform.Position = Vector3.Lerp(from, to, _distance / MathF.Max(length, 1e-4f));
            var heading = to - from;
            var yaw = MathF.Atan2(heading.X, heading.Z) * MathUtil.Rad2Deg;
            // Rolling without slipping: 9 / 0.5 = 18 radians a second, about an axis level and
            // square to the heading (+x when heading +z).
            Transform.Rotate(Vector3.Cross(Vector3.UnitY, Vector3.Normalize(heading)), BallSpeed / BallRadius * MathUtil.Rad2Deg * Time.DeltaTime, Space.World);
            // Closes a small share of the remaining angle each frame, about 2.5% at 60 frames a
            // second, so the camera swings round smoothly instead of snapping at each segment.
            Scene.Follow.OrbitAngle = MathUtil.LerpAngle(Scene.Follow.OrbitAngle, yaw, Time.DeltaTime * 1.5f);
            var water = Scene.Water.SharedMaterial!;
            water.TextureOffset = new Vector2(water.TextureOffset.X + Time.DeltaTime * 0.02f, 0f);
        }
    }
}
