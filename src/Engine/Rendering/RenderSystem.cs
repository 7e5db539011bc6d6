using System.Numerics;
using Raylib_cs;

namespace Rollway.Engine;

/// <summary>
/// Draws the game into the open window at the end of every frame: the sky, the solid surfaces
/// (instanced by mesh and material), the see-through ones, the particles, then every overlay
/// painter (the UI) in 2D, all between one BeginDrawing and EndDrawing. Created by the window host
/// once the window is open; every call runs on the window thread.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private const int SweepEveryFrames = 600;

    private readonly LitShader _lit;
    private readonly LitShader _litInstanced;
    private readonly SkyShader _sky;
    private readonly MeshBatcher _batcher = new();
    private readonly ParticleRenderer _particles = new();
    private readonly FrameLighting _light = new();
    private string? _capturePath;
    private int _frames;
    private bool _disposed;

    public RenderSystem()
    {
        GraphicsDevice.EnsureWindowThread("create the renderer");
        _lit = new LitShader(instanced: false);
        _litInstanced = new LitShader(instanced: true);
        _sky = new SkyShader();
    }

    // The programs and lighting, for the benchmark's bare loop that draws the same scene without the engine.
    internal LitShader LitSingle => _lit;

    internal LitShader LitInstanced => _litInstanced;

    internal SkyShader Sky => _sky;

    internal FrameLighting Lighting => _light;

    /// <summary>Draw calls of the last frame's meshes.</summary>
    public int DrawCalls => _batcher.DrawCalls;

    public int VisibleRenderers => _batcher.VisibleRenderers;

    public int DrawnParticles => _particles.DrawnParticles;

    /// <summary>Saves the next drawn frame as a PNG file.</summary>
    public void CaptureNextFrame(string path) => _capturePath = path;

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

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _sky.Draw(view, _light, screen.Width, screen.Height);
        Draw3D(world, view);
        PaintOverlays(screen);
        if (_capturePath is { } path)
        {
            _capturePath = null;
            Save(path);
        }
        Raylib.EndDrawing();

        if (++_frames % SweepEveryFrames == 0)
            GpuMesh.SweepUnused();
    }

    private void Draw3D(RenderWorld world, in ViewMath view)
    {
        _batcher.Collect(world, view);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(ViewMath.ToRaylib(view.Projection));
        Rlgl.SetMatrixModelView(ViewMath.ToRaylib(view.View));
        _lit.SetFrame(_light);
        _litInstanced.SetFrame(_light);
        _batcher.DrawSolid(_lit, _litInstanced);
        _batcher.DrawSeeThrough(_lit);
        _particles.Draw(world, view, _light);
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
        _lit.Dispose();
        _litInstanced.Dispose();
        _sky.Dispose();
        base.Dispose();
    }
}
