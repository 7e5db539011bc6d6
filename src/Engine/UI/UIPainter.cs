using Raylib_cs;

namespace Rollway.Engine.UI;

/// <summary>
/// Draws the UI with raylib after the 3D pass: builds the frame's draw list, renders the render
/// targets it shows, and submits its triangles batch by batch. Window thread only.
/// </summary>
internal sealed class UIPainter : IOverlayPainter
{
    private const int QuadsMode = 7;
    private const int ChunkVertices = 3 * 512;

    private readonly EventSystem _system;

    public UIPainter(EventSystem system)
    {
        _system = system;
    }

    /// <summary>After world-space overlays such as particles' screen effects, before full-screen ad overlays.</summary>
    public int Order => 100;

    public void Paint(int screenWidth, int screenHeight)
    {
        var list = _system.BuildDrawList();
        var screen = _system.Runtime.Screen;
        var scaleX = screen.Width > 0 ? (float)screenWidth / screen.Width : 1f;
        var scaleY = screen.Height > 0 ? (float)screenHeight / screen.Height : 1f;
        RenderTargets(list);
        // Start from an empty batch: its draw calls are then all in quad mode, the only mode in
        // which raylib keeps a texture set before Begin (see Submit).
        Rlgl.DrawRenderBatchActive();
        // Mirrored graphics and fans swept either way face both ways; culling is the 3D pass's business.
        Rlgl.DisableBackfaceCulling();
        var vertices = list.Vertices;
        foreach (var batch in list.Batches)
            Submit(batch, vertices.Slice(batch.Start, batch.Count), scaleX, scaleY);
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void RenderTargets(DrawList list)
    {
        var frame = _system.Runtime.Time.FrameCount;
        foreach (var batch in list.Batches)
        {
            if (batch.Texture is RenderTarget target)
                target.RenderIfDue(frame);
        }
    }

    private static void Submit(DrawBatch batch, ReadOnlySpan<UIVertex> vertices, float scaleX, float scaleY)
    {
        var (id, flipV) = batch.Texture switch
        {
            Texture texture => (texture.GetGpuTexture().Id, true),
            RenderTarget target => (target.GpuTexture.Id, false),
            _ => (Rlgl.GetTextureIdDefault(), true),
        };
        for (var start = 0; start < vertices.Length; start += ChunkVertices)
        {
            var chunk = vertices.Slice(start, Math.Min(ChunkVertices, vertices.Length - start));
            Rlgl.CheckRenderBatchLimit(chunk.Length / 3 * 4);
            // Each triangle goes as a quad with its last corner repeated: a texture set before Begin
            // survives only when Begin does not change the mode, and new draw calls start in quad mode.
            Rlgl.SetTexture(id);
            Rlgl.Begin(QuadsMode);
            for (var i = 0; i + 2 < chunk.Length; i += 3)
            {
                Put(chunk[i], flipV, scaleX, scaleY);
                Put(chunk[i + 1], flipV, scaleX, scaleY);
                Put(chunk[i + 2], flipV, scaleX, scaleY);
                Put(chunk[i + 2], flipV, scaleX, scaleY);
            }
            Rlgl.End();
        }
    }

    private static void Put(in UIVertex v, bool flipV, float scaleX, float scaleY)
    {
        Rlgl.Color4ub(v.R, v.G, v.B, v.A);
        Rlgl.TexCoord2f(v.UV.X, flipV ? 1f - v.UV.Y : v.UV.Y);
        Rlgl.Vertex2f(v.Position.X * scaleX, v.Position.Y * scaleY);
    }
}
