using Raylib_cs;

namespace Rollway.Engine.UI;

/// <summary>
/// Draws the UI with raylib after the 3D pass: builds the frame's draw list, renders the render
/// targets it shows, and draws its triangles batch by batch from one upload. Window thread only.
/// </summary>
internal sealed class UIPainter : IOverlayPainter
{
    private readonly EventSystem _system;
    private readonly UIVertexStream _stream = new();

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
        if (list.VertexCount == 0)
            return;
        // What raylib has queued so far lies under the UI.
        Rlgl.DrawRenderBatchActive();
        // Mirrored graphics and fans swept either way face both ways; culling is the 3D pass's business.
        Rlgl.DisableBackfaceCulling();
        _stream.Prepare(list.VertexCount);
        _stream.Begin(list.Vertices, scaleX, scaleY);
        foreach (var batch in list.Batches)
        {
            var (id, flipV) = batch.Texture switch
            {
                Texture texture => (texture.GetGpuTexture().Id, true),
                RenderTarget target => (target.GpuTexture.Id, false),
                _ => (Rlgl.GetTextureIdDefault(), true),
            };
            _stream.Draw(id, flipV, batch.OutlineStep, batch.Start, batch.Count);
        }
        _stream.End();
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
}
