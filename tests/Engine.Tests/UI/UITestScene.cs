using System.Numerics;
using Rollway.Engine.Testing;
using Rollway.Engine.UI;

namespace Rollway.Engine.Tests.UI;

/// <summary>A headless game with one canvas at the 1080 × 1920 reference on a 540 × 960 screen (half scale).</summary>
internal sealed class UITestScene : IDisposable
{
    public UITestScene(int width = 540, int height = 960)
    {
        Harness = new EngineHarness(_ => { });
        Harness.Runtime.Screen.Width = width;
        Harness.Runtime.Screen.Height = height;
        Canvas = UIBuilder.CreateCanvas();
        Harness.Step();
    }

    public EngineHarness Harness { get; }

    public Canvas Canvas { get; }

    public EventSystem Events => EventSystem.For(Harness.Runtime);

    public Transform Root => Canvas.Transform;

    public ScriptedInput Input => Harness.Input;

    /// <summary>A plain image placed by its centre in canvas units from the canvas's bottom-left corner.</summary>
    public Image Box(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var image = UIBuilder.CreateImage(parent ?? Root, name, null, Color.White);
        image.RectTransform.SetAnchor(Vector2.Zero, size, center - size * 0.5f);
        return image;
    }

    /// <summary>A canvas-unit point as screen pixels (the canvas is at half scale).</summary>
    public Vector2 ToScreen(Vector2 canvasPoint) => canvasPoint * Canvas.ScaleFactor;

    public void Step(int frames = 1) => Harness.Step(frames);

    /// <summary>Moves the pointer and lets one frame run.</summary>
    public void MoveTo(Vector2 screen)
    {
        Input.MovePointer(screen);
        Step();
    }

    public void Press(Vector2 screen)
    {
        Input.MovePointer(screen);
        Input.PressPointer();
        Step();
    }

    public void Release(Vector2 screen)
    {
        Input.MovePointer(screen);
        Input.ReleasePointer();
        Step();
    }

    public void Click(Vector2 screen)
    {
        Press(screen);
        Release(screen);
    }

    public void Dispose() => Harness.Dispose();
}
