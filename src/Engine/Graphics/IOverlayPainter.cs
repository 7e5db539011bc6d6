namespace Rollway.Engine;

/// <summary>
/// Something drawn over the 3D view each frame (the UI, full-screen ad overlays). The window's
/// renderer calls every registered painter after the 3D pass, lowest <see cref="Order"/> first,
/// on the window thread with 2D drawing state; headless runs never call them.
/// </summary>
public interface IOverlayPainter
{
    int Order { get; }

    void Paint(int screenWidth, int screenHeight);
}
