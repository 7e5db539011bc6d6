/*
 * Interleaved.Measure times two frame actions against each other: a step of the engine's window,
 * and BareLoop.Frame, which draws the scene through direct raylib calls. After each engine step
 * Recording.Capture stores the ball's position and the camera's pose, and BareLoop.Frame reads
 * them back in order, so engine frames have to be captured before the bare frames that replay
 * them. BareLoop borrows the renderer's lighting, sky, shaders and smoothing target, and so needs
 * the live host and a scene already composed. The targets are met when the ratio stays within
 * Target and the engine allocates nothing per frame.
 */
using System.Numerics;
using Raylib_cs;
using Rollway.Engine;

namespace Rollway.Bench;

/// <summary>
/// Frame time of the track scene drawn by the engine in a 540×960 window, against the fastest bare
/// raylib loop drawing the same meshes with the same shaders and lighting in the same window: the
/// same views (each engine frame's view is replayed by the bare loop in the next block), the same
/// visible set (culled with the same test), instanced by mesh and material, coins turned by plain
/// arithmetic. The two sides run in alternating blocks after a shared warm-up. Needs a display (the
/// virtual X screen of scripts/test.sh will do).
/// Set ROLLWAY_BENCH_SCREENSHOT to a path to also save a frame of the engine's there (before measuring).
/// </summary>
public static class RenderedTrack
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Warmup = 600;
    private const int Block = 150;
    private const int Blocks = 8;
    private const double Target = 1.1;

    public static BenchmarkReport Run()
    {
        const string name = "track scene rendering: 300 pieces, ball, 50 coins at 540x960";
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return new BenchmarkReport(name, [("skipped", "DISPLAY is not set; run under a virtual X screen (Xvfb)")], false);

        using var runtime = new Runtime(new RuntimeOptions { Clock = new ManualClock(), LogToConsole = false });
        TrackScene scene = null!;
        runtime.Scenes.Register("Track", _ => scene = TrackScene.Compose());
        runtime.Scenes.LoadScene("Track");
        using var host = new WindowHost(runtime, new WindowOptions { Width = Width, Height = Height, Resizable = false, VSync = false });
        // With VSync off and no frame rate cap, a frame takes as long as its work does and no
        // waiting enters the medians.
        runtime.Device.TargetFrameRate = 0;

        if (Environment.GetEnvironmentVariable("ROLLWAY_BENCH_SCREENSHOT") is { Length: > 0 } path)
        {
            host.RunFrames(100);
            host.SaveScreenshot(path);
        }

        host.Step(); // builds the scene
        // The bare loop replays the views the engine showed, frame for frame, so both draw the same pictures.
        var recording = new Recording(Warmup + Block * Blocks);
        // The scene has been composed by now; the constructor reads its pieces and coins at once
        // and would fail on null.
        var bare = new BareLoop(scene, host.Renderer, runtime.Screen, recording);
        var result = Interleaved.Measure(() =>
        {
            host.Step();
            recording.Capture(scene, host.Renderer);
        }, bare.Frame, Warmup, Block, Blocks);

        var ok = BenchLine.AtMost("render", result.Ratio, "x", Target);
        BenchLine.Report("render engine frame", result.FirstMedianMicroseconds / 1000, "ms");
        BenchLine.Report("render bare raylib frame", result.SecondMedianMicroseconds / 1000, "ms");
        return new BenchmarkReport(name,
        [
            ("engine frame, median", $"{result.FirstMedianMicroseconds / 1000:F2} ms"),
            ("bare raylib loop, median", $"{result.SecondMedianMicroseconds / 1000:F2} ms"),
            ("engine / bare (median of blocks)", $"{result.Ratio:F2}x (target <= {Target:F2}x)"),
            ("visible renderers, draw calls (mean)", $"{recording.MeanVisible:F0}, {recording.MeanDrawCalls:F1} (bare loop: {bare.MeanDrawCalls:F1})"),
            ("allocated per engine frame", $"{result.FirstBytesPerFrame:F1} B (target 0)"),
        ], ok && result.FirstBytesPerFrame == 0);
    }

    /// <summary>The same picture without the engine: precomputed transforms, arithmetic motion, direct draw calls.</summary>
    private sealed unsafe class BareLoop
    {
        private readonly TrackScene _scene;
        private readonly RenderSystem _renderer;
        private readonly ScreenInfo _screen;
        private readonly RenderWorld _world;
        private readonly List<Group> _groups = [];
        private readonly Group _coins;
        private readonly Matrix4x4[] _coinBase;
        private readonly Vector3[] _coinCenters;
        private readonly Recording _recording;
        private float _time;
        private int _frame;

        /// <summary>
        /// Does the one-time work: pieces are sorted into groups sharing a mesh and material, and
        /// their world matrices are read once, so a piece moved later would still be drawn at its
        /// old place.
        /// </summary>
        public BareLoop(TrackScene scene, RenderSystem renderer, ScreenInfo screen, Recording recording)
        {
            _scene = scene;
            _recording = recording;
            _renderer = renderer;
            _screen = screen;
            _world = RenderWorld.Of(scene.Ball.GameObject.Runtime);
            var byKey = new Dictionary<(Engine.Mesh, Engine.Material), Group>();
            foreach (var piece in scene.Pieces)
            {
                var key = (piece.Mesh!, piece.SharedMaterial!);
                // Each new group gets room for all pieces, since one mesh and material pair may
                // cover the whole track; Cull can then fill Transforms without running past its
                // end.
                if (!byKey.TryGetValue(key, out var group))
                    _groups.Add(byKey[key] = group = new Group(piece.Mesh!, piece.SharedMaterial!, scene.Pieces.Count));
                group.AddStatic(piece.Transform.LocalToWorldMatrix);
            }
            // The first coin's child supplies the mesh and material for all coins, so the coins
            // have to look alike.
            var coinRenderer = scene.Coins[0].GetChild(0).GetComponent<MeshRenderer>()!;
            _coins = new Group(coinRenderer.Mesh!, coinRenderer.SharedMaterial!, scene.Coins.Count);
            _coinBase = new Matrix4x4[scene.Coins.Count];
            _coinCenters = new Vector3[scene.Coins.Count];
            for (var i = 0; i < scene.Coins.Count; i++)
            {
                _coinCenters[i] = scene.Coins[i].Position;
                // System.Numerics applies the left matrix first: the coin is tipped 90 degrees
                // about X, then turned to its own phase about Y. The position is left out so that
                // Frame can add the spin about the coin's own centre before moving it into place.
                _coinBase[i] = Matrix4x4.CreateFromQuaternion(QuaternionUtil.Euler(90f, 0f, 0f)) * Matrix4x4.CreateRotationY(TrackScene.CoinPhase(i) * MathUtil.Deg2Rad);
            }
        }

        private long _drawCallSum;
        private int _framesDrawn;

        public int DrawCalls { get; private set; }

        public double MeanDrawCalls => _framesDrawn == 0 ? 0 : (double)_drawCallSum / _framesDrawn;

        public void Frame()
        {
            const float dt = 1f / 60f;
            _time += dt;
            // Takes the next recorded frame and stays on the last one when they run out: with 1800
            // captured, a _frame of 1800 or more reads index 1799. With nothing captured the index
            // would be -1 and the read would throw.
            var (ball, cameraPosition, cameraRotation) = _recording.Frames[Math.Min(_frame++, _recording.Count - 1)];
            var view = new ViewMath(cameraPosition, cameraRotation, 60f, (float)_screen.Width / _screen.Height, 0.3f, 400f);
            var light = _renderer.Lighting;
            light.Gather(_world, view.Position);
            // Set after Gather so that the replayed ball position stands: the live ball is where
            // the engine's latest step left it.
            light.ShadowCasters[0] = new Vector4(ball, TrackScene.BallRadius);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            // Edges smoothed as the engine's frame smooths them: through the renderer's multisampled target.
            var smoothing = _world.CurrentPreset.Multisampling ? _renderer.SmoothingTarget(_screen.Width, _screen.Height) : null;
            if (smoothing is not null)
            {
                smoothing.Begin();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
            }
            _renderer.Sky.Draw(view, light, _screen.Width, _screen.Height);
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            // BeginMode3D loads matrices built from its own camera argument, so the replayed
            // view's matrices have to go in after it; the Camera3D above only opens the 3D mode.
            Rlgl.SetMatrixProjection(ViewMath.ToRaylib(view.Projection));
            Rlgl.SetMatrixModelView(ViewMath.ToRaylib(view.View));
            var single = _renderer.LitSingle;
            var instanced = _renderer.LitInstanced;
            single.SetFrame(light);
            instanced.SetFrame(light);
            DrawCalls = 0;
            foreach (var group in _groups)
            {
                group.Cull(view.Frustum);
                Draw(group, single, instanced);
            }
            _coins.Count = 0;
            var spin = Matrix4x4.CreateRotationY(_time * TrackScene.CoinSpinDegreesPerSecond * MathUtil.Deg2Rad);
            for (var i = 0; i < _coinBase.Length; i++)
            {
                // The test uses a sphere of radius 0.5 around the coin's centre, which spinning
                // does not move; visible coins are packed at the front of Transforms.
                if (view.Frustum.IntersectsSphere(_coinCenters[i], 0.5f))
                    _coins.Transforms[_coins.Count++] = ViewMath.ToRaylib(_coinBase[i] * spin * Matrix4x4.CreateTranslation(_coinCenters[i]));
            }
            Draw(_coins, single, instanced);
            // Ball and water skip the visibility test, so they add two draw calls to every frame
            // whatever the view.
            DrawOne(_scene.Ball.Mesh!, _scene.Ball.SharedMaterial!, Matrix4x4.CreateTranslation(ball), single);
            var water = _scene.Water;
            DrawOne(water.Mesh!, water.SharedMaterial!, water.Transform.LocalToWorldMatrix, single);
            Raylib.EndMode3D();
            // The smoothed picture has to be finished before EndDrawing, which presents the frame.
            // With multisampling off, smoothing is null and the drawing went straight to the
            // window.
            smoothing?.EndInto(0);
            Raylib.EndDrawing();
            _drawCallSum += DrawCalls;
            _framesDrawn++;
        }

        /// <summary>
        /// Draws a group's visible members in one call: 40 visible tiles count as one draw call, a
        /// lone one goes through the single shader, and an empty group costs nothing. Transforms
        /// have to be in raylib's layout already.
        /// </summary>
        private void Draw(Group group, LitShader single, LitShader instanced)
        {
            if (group.Count == 0)
                return;
            var part = GpuMesh.For(group.Mesh).Parts[0];
            if (group.Count == 1)
            {
                single.SetMaterial(group.Material, (group.Material.Texture ?? GeneratedTextures.White).GetGpuTexture());
                Raylib.DrawMesh(part, single.Material, group.Transforms[0]);
            }
            else
            {
                instanced.SetMaterial(group.Material, (group.Material.Texture ?? GeneratedTextures.White).GetGpuTexture());
                // The array is pinned because raylib reads it through a raw pointer; it reads only
                // the first Count entries, so leftovers from fuller frames are ignored.
                fixed (Matrix4x4* transforms = group.Transforms)
                    Raylib.DrawMeshInstanced(part, instanced.Material, transforms, group.Count);
            }
            DrawCalls++;
        }

        private void DrawOne(Engine.Mesh mesh, Engine.Material material, Matrix4x4 world, LitShader single)
        {
            single.SetMaterial(material, (material.Texture ?? GeneratedTextures.White).GetGpuTexture());
            Raylib.DrawMesh(GpuMesh.For(mesh).Parts[0], single.Material, ViewMath.ToRaylib(world));
            DrawCalls++;
        }

        private sealed class Group(Engine.Mesh mesh, Engine.Material material, int capacity)
        {
            private readonly List<(Vector3 Center, float Radius, Matrix4x4 Raylib)> _static = [];

            public Engine.Mesh Mesh { get; } = mesh;

            public Engine.Material Material { get; } = material;

            public Matrix4x4[] Transforms { get; } = new Matrix4x4[capacity];

            public int Count { get; set; }

            /// <summary>
            /// The bounding sphere's centre is carried into world space but its radius is kept as
            /// it is, so world should only rotate and move the mesh, not enlarge it.
            /// </summary>
            public void AddStatic(Matrix4x4 world) =>
                _static.Add((Vector3.Transform(Mesh.Bounds.Center, world), Mesh.Bounds.Radius, ViewMath.ToRaylib(world)));

            public void Cull(in Frustum frustum)
            {
                Count = 0;
                foreach (var (center, radius, transform) in _static)
                {
                    if (frustum.IntersectsSphere(center, radius))
                        Transforms[Count++] = transform;
                }
            }
        }
    }

    /// <summary>The ball's position and the camera's pose of every engine frame.</summary>
    private sealed class Recording(int capacity)
    {
        public (Vector3 Ball, Vector3 CameraPosition, Quaternion CameraRotation)[] Frames { get; } = new (Vector3, Vector3, Quaternion)[capacity];

        private long _visibleSum;
        private long _drawCallSum;

        public int Count { get; private set; }

        public double MeanVisible => Count == 0 ? 0 : (double)_visibleSum / Count;

        public double MeanDrawCalls => Count == 0 ? 0 : (double)_drawCallSum / Count;

        /// <summary>
        /// Once the array is full, further frames are left out of both the views and the sums, so
        /// Count stays the right divisor for the means.
        /// </summary>
        public void Capture(TrackScene scene, RenderSystem renderer)
        {
            if (Count == Frames.Length)
                return;
            var camera = scene.Camera.Transform;
            Frames[Count++] = (scene.Ball.Transform.Position, camera.Position, camera.Rotation);
            _visibleSum += renderer.VisibleRenderers;
            _drawCallSum += renderer.DrawCalls;
        }
    }
}
