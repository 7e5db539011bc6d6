using System.Diagnostics;
using Raylib_cs;

namespace Rollway.Engine;

/// <summary>
/// Runs a game in a real window: opens it (portrait, vsync), feeds the frame loop
/// real frame times (clamped), keeps <see cref="ScreenInfo"/> current, reads the mouse and keyboard,
/// reports pausing when the window is minimised or loses focus, applies the device's target frame
/// rate, and draws every frame through its <see cref="RenderSystem"/>. It keeps the window's placement
/// between runs (<see cref="WindowOptions.PlacementFile"/>), toggles full screen on F11 and saves a
/// screenshot on F12. Everything happens on the thread that created the host.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private const float PortraitAspect = 9f / 16f;
    private const int DefaultWidth = 540;
    private const int DefaultHeight = 960;
    private const float MonitorShare = 0.85f;

    private readonly Runtime _runtime;
    private readonly WindowOptions _options;
    private readonly RaylibInputSource _input = new();
    private readonly Stopwatch _clock = new();
    private int _appliedFrameRate = int.MinValue;
    private bool _firstFrame = true;
    private bool _disposed;
    private bool _fullscreen;
    private WindowPlacement? _windowed;

    public WindowHost(Runtime runtime, WindowOptions? options = null)
        : this(runtime, options ?? new WindowOptions(), openedAhead: null)
    {
    }

    /// <summary>A host for the window <see cref="OpenAhead"/> opened while the runtime was being made.</summary>
    public WindowHost(Runtime runtime, OpenedWindow window)
        : this(runtime, window.Options, window)
    {
    }

    private WindowHost(Runtime runtime, WindowOptions options, OpenedWindow? openedAhead)
    {
        _runtime = runtime;
        _options = options;
        if (openedAhead is null)
            OpenNative(options);
        else
            openedAhead.Adopt();
        Place();
        // The window's own state stands at opening (a stored full screen included).
        runtime.Screen.Fullscreen = _fullscreen;
        Renderer = runtime.AddSystem(new RenderSystem());
        runtime.Input.Source = _input;
        runtime.Device.Clipboard = new RaylibClipboard();
        UpdateScreen();
    }

    public RenderSystem Renderer { get; }

    /// <summary>Seconds of frame time fed to the game so far.</summary>
    public double ElapsedSeconds { get; private set; }

    public int FramesRun { get; private set; }

    /// <summary>When set, gives each frame's delta from the measured one (a replay feeds its recorded frame times).</summary>
    public Func<float, float>? FrameDelta { get; set; }

    /// <summary>True once the player closed the window, the game asked to quit, or the host was disposed.</summary>
    public bool CloseRequested => _disposed || _runtime.QuitRequested || Raylib.WindowShouldClose();

    /// <summary>Runs one frame; false if the window is closing and no frame ran.</summary>
    public bool Step()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return !_runtime.QuitRequested && StepFrame();
    }

    /// <summary>
    /// Runs frames while <paramref name="busy"/> holds, for at most <paramref name="maxSeconds"/> of
    /// frame time, even after the game asked to quit: what is on screen can finish before a last
    /// screenshot. Only a closed window stops it.
    /// </summary>
    public void RunWhile(Func<bool> busy, float maxSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var end = ElapsedSeconds + maxSeconds;
        while (ElapsedSeconds < end && busy() && StepFrame())
        {
        }
    }

    private bool StepFrame()
    {
        if (Raylib.WindowShouldClose())
            return false;
        var dt = NextDelta();
        if (FrameDelta is { } fixedDelta)
            dt = fixedDelta(dt);
        HandleWindowKeys();
        UpdateScreen();
        ApplyFrameRate();
        var minimised = Raylib.IsWindowMinimized();
        _runtime.Device.SetPaused(minimised || !Raylib.IsWindowFocused());
        if (minimised)
        {
            // Nothing to draw; wait for the window to come back without spinning.
            Raylib.PollInputEvents();
            Raylib.WaitTime(0.05);
            return true;
        }
        _runtime.Frame(dt);
        ElapsedSeconds += dt;
        FramesRun++;
        return true;
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && Step(); i++)
        {
        }
    }

    /// <summary>Runs until <paramref name="seconds"/> of frame time have been played (or the window closes).</summary>
    public void RunSeconds(float seconds)
    {
        var end = ElapsedSeconds + seconds;
        while (ElapsedSeconds < end && Step())
        {
        }
    }

    /// <summary>Runs until the player closes the window or the game asks to quit.</summary>
    public void Run()
    {
        while (Step())
        {
        }
    }

    /// <summary>Draws the scene as it stands and saves that frame as a PNG file.</summary>
    public void SaveScreenshot(string path)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        UpdateScreen();
        Renderer.CaptureNextFrame(path);
        Renderer.Draw();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        SavePlacement();
        if (ReferenceEquals(_runtime.Input.Source, _input))
            _runtime.Input.Source = null;
        Renderer.Dispose();
        Raylib.CloseWindow();
        GraphicsDevice.Closed();
    }

    private static void EnsureDisplay()
    {
        if (!OperatingSystem.IsLinux())
            return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new InvalidOperationException(
                "No display to open a window on (DISPLAY is not set). Run with --headless, or start a virtual screen (for example 'Xvfb :99 &' and 'export DISPLAY=:99').");
        }
    }

    /// <summary>
    /// Opens the window before the game's runtime exists, so that a start can make its runtime on
    /// another thread meanwhile; a <see cref="WindowHost"/> then takes it over. Call it on the thread
    /// that will run the game.
    /// </summary>
    public static OpenedWindow OpenAhead(WindowOptions options)
    {
        OpenNative(options);
        return new OpenedWindow(options);
    }

    /// <summary>The window and its GL context, on this thread: the costly part of opening.</summary>
    private static void OpenNative(WindowOptions options)
    {
        if (GraphicsDevice.IsOpen)
            throw new InvalidOperationException("A window is already open; only one game window can run at a time");
        EnsureDisplay();
        var flags = (ConfigFlags)0;
        if (options.VSync)
            flags |= ConfigFlags.VSyncHint;
        if (options.Resizable)
            flags |= ConfigFlags.ResizableWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        GraphicsPreload.Wait();
        // Opened no larger than a phone-shaped window: one larger than the screen fails in the X server
        // before the screen can be measured; the size asked for is applied once it can be.
        Raylib.InitWindow(Math.Min(options.Width ?? DefaultWidth, DefaultWidth), Math.Min(options.Height ?? DefaultHeight, DefaultHeight), options.Title);
        GraphicsPreload.Release();
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException(
                $"The window could not be opened on display '{Environment.GetEnvironmentVariable("DISPLAY")}' (no OpenGL 3.3 context). Run with --headless to play without a window.");
        }
        GraphicsDevice.Opened();
        // Escape is the game's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    /// <summary>Gives the open window its size and place: where the player left it, else fitted to the monitor.</summary>
    private void Place()
    {
        var stored = _options.Width is null && _options.Height is null && _options.PlacementFile is { } file
            ? WindowPlacement.Load(file, _runtime.Log)
            : null;
        if (stored is not null)
            Restore(stored);
        else if (_options.Width is null && _options.Height is null)
            FitToMonitor();
        else
            SizeWithinMonitor(_options.Width ?? DefaultWidth, _options.Height ?? DefaultHeight);
        if (!_fullscreen)
            RememberWindowed();
    }

    private void Restore(WindowPlacement placement)
    {
        SizeWithinMonitor(placement.Width, placement.Height);
        // A window left on a monitor that has since gone is put back on the current one.
        if (OnSomeMonitor(placement.X, placement.Y))
            Raylib.SetWindowPosition(placement.X, placement.Y);
        else
            CenterOnMonitor();
        if (!placement.Fullscreen)
            return;
        ToggleFullscreen();
        // The window to come back to is the stored one, whatever the system reports mid-switch.
        _windowed = placement with { Fullscreen = false };
    }

    /// <summary>Whether the window's top-left corner at (x, y) lies on a monitor (with some slack for the title bar).</summary>
    private static bool OnSomeMonitor(int x, int y)
    {
        const int slack = 64;
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var origin = Raylib.GetMonitorPosition(i);
            var (width, height) = (Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (x >= origin.X - slack && y >= origin.Y - slack && x < origin.X + width - slack && y < origin.Y + height - slack)
                return true;
        }
        return false;
    }

    private static void CenterOnMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        var (width, height) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowPosition((int)origin.X + (width - Raylib.GetScreenWidth()) / 2, (int)origin.Y + (height - Raylib.GetScreenHeight()) / 2);
    }

    /// <summary>F11 (or <see cref="ScreenInfo.Fullscreen"/>) switches between the window and full screen; F12 saves a screenshot.</summary>
    private void HandleWindowKeys()
    {
        // F11, or the game's own switch asking for the other state.
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || _runtime.Screen.Fullscreen != _fullscreen)
            ToggleFullscreen();
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
            TakeScreenshot();
        if (!_fullscreen)
            RememberWindowed();
    }

    /// <summary>Borderless full screen on the window's monitor; toggling back restores the window as it was.</summary>
    private void ToggleFullscreen()
    {
        if (!_fullscreen)
            RememberWindowed();
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
        _runtime.Screen.Fullscreen = _fullscreen;
    }

    private void RememberWindowed()
    {
        var position = Raylib.GetWindowPosition();
        int x = (int)position.X, y = (int)position.Y, width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // Called every frame: a new placement only when the window moved or changed size.
        if (_windowed is { } known && known.X == x && known.Y == y && known.Width == width && known.Height == height && !known.Fullscreen)
            return;
        _windowed = new WindowPlacement { X = x, Y = y, Width = width, Height = height };
    }

    private void SavePlacement()
    {
        if (_options.PlacementFile is not { } file || _windowed is null)
            return;
        (_windowed with { Fullscreen = _fullscreen }).Save(file, _runtime.Log);
    }

    private void TakeScreenshot()
    {
        if (_options.ScreenshotFolder is not { } folder)
            return;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Warning($"No screenshot: the folder {folder} cannot be made ({e.Message})");
            return;
        }
        var path = Path.Combine(folder, $"Rollway-{_runtime.Clock.LocalNow:yyyy-MM-dd-HHmmss-fff}.png");
        Renderer.CaptureNextFrame(path);
        _runtime.Log.Info($"Screenshot saved to {path}");
    }

    /// <summary>The size asked for, clamped to the monitor with a warning when it does not fit.</summary>
    private void SizeWithinMonitor(int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (monitorWidth, monitorHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (monitorWidth > 0 && monitorHeight > 0 && (width > monitorWidth || height > monitorHeight))
        {
            _runtime.Log.Warning($"A {width}x{height} window does not fit on the {monitorWidth}x{monitorHeight} screen; opening it at {Math.Min(width, monitorWidth)}x{Math.Min(height, monitorHeight)}");
            (width, height) = (Math.Min(width, monitorWidth), Math.Min(height, monitorHeight));
        }
        if (width != Raylib.GetScreenWidth() || height != Raylib.GetScreenHeight())
            Raylib.SetWindowSize(width, height);
    }

    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var monitorWidth = Raylib.GetMonitorWidth(monitor);
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        if (monitorWidth <= 0 || monitorHeight <= 0)
            return;
        var height = (int)(monitorHeight * MonitorShare);
        var width = (int)(height * PortraitAspect);
        if (width > monitorWidth * MonitorShare)
        {
            width = (int)(monitorWidth * MonitorShare);
            height = (int)(width / PortraitAspect);
        }
        Raylib.SetWindowSize(width, height);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (monitorWidth - width) / 2, (int)origin.Y + (monitorHeight - height) / 2);
    }

    private float NextDelta()
    {
        if (_options.FixedFrameDelta is > 0f and var fixedDelta)
            return fixedDelta;
        if (_firstFrame)
        {
            _firstFrame = false;
            _clock.Restart();
            return 1f / 60f;
        }
        var elapsed = (float)_clock.Elapsed.TotalSeconds;
        _clock.Restart();
        return MathUtil.Clamp(elapsed, 1e-4f, _options.MaxFrameDelta);
    }

    private void UpdateScreen()
    {
        var screen = _runtime.Screen;
        screen.Width = Math.Max(Raylib.GetScreenWidth(), 1);
        screen.Height = Math.Max(Raylib.GetScreenHeight(), 1);
        screen.Dpi = 96f * Raylib.GetWindowScaleDPI().X;
    }

    private void ApplyFrameRate()
    {
        var target = _runtime.Device.TargetFrameRate;
        if (target == _appliedFrameRate)
            return;
        _appliedFrameRate = target;
        // Zero or less leaves pacing to vsync.
        Raylib.SetTargetFPS(Math.Max(target, 0));
    }
}
