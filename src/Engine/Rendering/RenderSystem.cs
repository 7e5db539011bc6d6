using System.Numerics;
using Raylib_cs;

namespace Rollway.Engine;

/// <summary>
/// Draws the game into the open window at the end of every frame: the sky, the solid surfaces
/// (instanced by mesh and material), the see-through ones, the particles, then every overlay
/// painter (the UI) in 2D. With smoothed edges the frame goes through a multisampled target of the
/// renderer's own, resolved into the window at its end (at a render scale below 1, only the smaller
/// 3D view does, and the UI is drawn over it at full size). Created by the window host
/// once the window is open; every call runs on the window thread.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private const int SweepEveryFrames = 600;

    private readonly SkyShader _sky;
    private readonly MeshBatcher _batcher = new();
    private LitShader? _lit;
    private LitShader? _litInstanced;
    private ParticleRenderer? _particles;
    private readonly FrameLighting _light = new();
    private RenderTexture2D _scaled;
    private MultisampleTarget? _smoothing;
    private bool _smoothingUnavailable;
    private string? _capturePath;
    private int _frames;
    private bool _disposed;

    public RenderSystem()
    {
        GraphicsDevice.EnsureWindowThread("create the renderer");
        // Only the sky is drawn in every frame; the programs of meshes and particles are made when a
        // frame first needs them, or one a frame once the first frame is shown, so the window's first
        // frame (a loading screen, as a rule) does not wait for them.
        _sky = new SkyShader();
    }

    // The programs and lighting, for the benchmark's bare loop that draws the same scene without the engine.
    internal LitShader LitSingle => _lit ??= new LitShader(instanced: false);

    internal LitShader LitInstanced => _litInstanced ??= new LitShader(instanced: true);

    private ParticleRenderer Particles => _particles ??= new ParticleRenderer();

    internal SkyShader Sky => _sky;

    internal FrameLighting Lighting => _light;

    /// <summary>Draw calls of the last frame's meshes.</summary>
    public int DrawCalls => _batcher.DrawCalls;

    public int VisibleRenderers => _batcher.VisibleRenderers;

    public int DrawnParticles => _particles?.DrawnParticles ?? 0;

    /// <summary>Saves the next drawn frame as a PNG file.</summary>
    public void CaptureNextFrame(string path) => _capturePath = path;

    /// <summary>Raised when a frame is fully drawn and not yet shown: the screen's pixels can be read (a recorder).</summary>
    public event Action? FrameDrawn;

    protected internal override void EndFrame()
    {
        // The runtime may go on headless after its window closed.
        if (!_disposed)
            Draw();
    }

    /// <summary>Draws the current state of the scene (also outside the frame loop, e.g. for a final screenshot).</summary>
    public void Draw()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var world = RenderWorld.Of(Runtime);
        var screen = Runtime.Screen;
        var view = ViewOf(CameraRig.Of(Runtime).MainCamera, screen);
        _light.Gather(world, view.Position);
        _batcher.Collect(world, view);

        var scale = Math.Clamp(world.CurrentPreset.RenderScale, 0.25f, 1f);
        if (scale < 0.999f)
        {
            DrawScaled(world, view, screen, scale);
            PaintOverlays(screen);
        }
        else
        {
            Raylib.BeginDrawing();
            DrawView(world, view, screen.Width, screen.Height, into: null);
        }
        if (FrameDrawn is { } drawn)
        {
            Rlgl.DrawRenderBatchActive();
            drawn();
        }
        if (_capturePath is { } path)
        {
            _capturePath = null;
            Save(path);
        }
        Raylib.EndDrawing();

        if (++_frames % SweepEveryFrames == 0)
            GpuMesh.SweepUnused();
        PrepareNextProgram();
    }

    /// <summary>
    /// Draws the sky and the scene at <paramref name="width"/>×<paramref name="height"/> into
    /// <paramref name="into"/>, or, when null, the whole frame with its UI into the window's frame
    /// begun by the caller. With smoothed edges the drawing goes through the multisampled target and
    /// is resolved at its end; a frame with nothing but the sky (a loading screen) has no edges to
    /// smooth and is drawn plain.
    /// </summary>
    private void DrawView(RenderWorld world, in ViewMath view, int width, int height, RenderTexture2D? into)
    {
        var hasEdges = _batcher.VisibleRenderers > 0 || ParticleRenderer.AnyLive(world);
        var smoothing = world.CurrentPreset.Multisampling && hasEdges ? SmoothingTarget(width, height) : null;
        if (smoothing is not null)
            smoothing.Begin();
        else if (into is { } texture)
            Raylib.BeginTextureMode(texture);
        // Only what is drawn into is cleared: a resolve covers the whole window anyway.
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _sky.Draw(view, _light, width, height);
        Draw3D(world, view);
        // The UI goes into the same target: resolving between the scene and the UI would make the
        // software rasteriser finish the scene before it takes the UI, two passes instead of one.
        if (into is null)
            PaintOverlays(Runtime.Screen);
        if (smoothing is not null)
            smoothing.EndInto(into?.Id ?? 0);
        else if (into is not null)
            Raylib.EndTextureMode();
    }

    /// <summary>
    /// The multisampled target fitted to <paramref name="width"/>×<paramref name="height"/>, made on
    /// first use; null, with one warning, where the driver cannot make one (edges then stay rough).
    /// </summary>
    internal MultisampleTarget? SmoothingTarget(int width, int height)
    {
        if (_smoothingUnavailable)
            return null;
        if (_smoothing is null)
        {
            var calls = GlFramebufferCalls.TryLoad(out var missing);
            if (calls is null)
            {
                SmoothingUnavailable($"the graphics driver has no {missing}");
                return null;
            }
            _smoothing = new MultisampleTarget(calls);
        }
        if (_smoothing.Fit(width, height))
            return _smoothing;
        SmoothingUnavailable(_smoothing.Samples < 2
            ? $"the graphics driver draws at most {_smoothing.Samples} sample a pixel"
            : $"the graphics driver cannot draw into a {width}x{height} target of {_smoothing.Samples} samples");
        _smoothing.Dispose();
        _smoothing = null;
        return null;
    }

    private void SmoothingUnavailable(string why)
    {
        _smoothingUnavailable = true;
        Runtime.Log.Warning($"Edges are drawn unsmoothed: {why}");
    }

    /// <summary>Makes one of the programs not made yet, a frame at a time after the first frame.</summary>
    private void PrepareNextProgram()
    {
        if (_lit is null)
            _ = LitSingle;
        else if (_litInstanced is null)
            _ = LitInstanced;
        else if (_particles is null)
            _ = Particles;
    }

    /// <summary>Draws the sky and the scene into a smaller target, then stretches it over the window (the UI is drawn after, at full size).</summary>
    private void DrawScaled(RenderWorld world, in ViewMath view, ScreenInfo screen, float scale)
    {
        var width = Math.Max(1, (int)(screen.Width * scale));
        var height = Math.Max(1, (int)(screen.Height * scale));
        if (_scaled.Texture.Width != width || _scaled.Texture.Height != height)
        {
            if (_scaled.Id != 0)
                Raylib.UnloadRenderTexture(_scaled);
            _scaled = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_scaled.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        DrawView(world, view, width, height, _scaled);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // Render targets are stored bottom row first: the source rectangle's negative height flips it.
        Raylib.DrawTexturePro(_scaled.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, screen.Width, screen.Height),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    private void Draw3D(RenderWorld world, in ViewMath view)
    {
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(ViewMath.ToRaylib(view.Projection));
        Rlgl.SetMatrixModelView(ViewMath.ToRaylib(view.View));
        if (_batcher.VisibleRenderers > 0)
        {
            var (single, instanced) = (LitSingle, LitInstanced);
            single.SetFrame(_light);
            instanced.SetFrame(_light);
            _batcher.DrawSolid(single, instanced);
            _batcher.DrawSeeThrough(single);
        }
        if (_particles is not null || ParticleRenderer.AnyLive(world))
            Particles.Draw(world, view, _light);
        Raylib.EndMode3D();
    }

    private void PaintOverlays(ScreenInfo screen)
    {
        var painters = Runtime.OverlayPainters;
        for (var i = 0; i < painters.Count; i++)
            painters[i].Paint(screen.Width, screen.Height);
    }

    internal static ViewMath ViewOf(Camera? camera, ScreenInfo screen)
    {
        var aspect = screen.Height > 0 ? (float)screen.Width / screen.Height : 1f;
        if (camera is null)
            return new ViewMath(Vector3.Zero, Quaternion.Identity, 60f, aspect, 0.3f, 1000f);
        var t = camera.Transform;
        return new ViewMath(t.Position, t.Rotation, camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
    }

    private void Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            if (Raylib.ExportImage(image, path))
                Runtime.Log.Info($"Saved screenshot {path}");
            else
                Runtime.Log.Error($"Could not save screenshot {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error($"Could not save screenshot {path}: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public override void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_scaled.Id != 0)
            Raylib.UnloadRenderTexture(_scaled);
        _smoothing?.Dispose();
        _lit?.Dispose();
        _litInstanced?.Dispose();
        _sky.Dispose();
        _particles?.Dispose();
        base.Dispose();
    }
}
