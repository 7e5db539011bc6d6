using System.Runtime.InteropServices;

namespace Rollway.Engine;

/// <summary>
/// Loads the system's graphics driver on a worker thread before the window opens. Opening a window
/// first loads the X and GL libraries and the driver GLX names for the screen (a software renderer
/// brings a compiler of some hundred megabytes); asking GLX about the screen once on a connection of
/// our own does that while the game starts up, and the window's own connection finds it all loaded.
/// The window waits for the preload to finish before it opens, so the two never use X or GL at once.
/// X11 only; elsewhere, and whenever something is missing, it does nothing and the window loads what
/// it needs itself.
/// </summary>
public static partial class GraphicsPreload
{
    private static Thread? s_worker;
    private static nint s_display;

    /// <summary>Starts the preload (once per process) when there is an X display to open a window on.</summary>
    public static void Start()
    {
        if (s_worker is not null || !OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return;
        s_worker = new Thread(Load) { IsBackground = true, Name = "Graphics preload" };
        s_worker.Start();
    }

    /// <summary>Waits for the preload to end; the window opens after this.</summary>
    public static void Wait() => s_worker?.Join();

    /// <summary>Waits for the preload and closes its own X connection (once the window holds the driver, or when none will open); safe to call again.</summary>
    public static void Release()
    {
        Wait();
        if (s_display == 0)
            return;
        XCloseDisplay(s_display);
        s_display = 0;
    }

    private static void Load()
    {
        try
        {
            // As the window's library does first: Xlib is used from more than one thread.
            XInitThreads();
            var display = XOpenDisplay(0);
            if (display == 0)
                return;
            s_display = display;
            glXQueryExtensionsString(display, XDefaultScreen(display));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No X or GL library where they were looked for: the window reports what it cannot open.
        }
    }

    private const string X11 = "libX11.so.6";
    private const string Glx = "libGL.so.1";

    [LibraryImport(X11)]
    private static partial int XInitThreads();

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(Glx)]
    private static partial nint glXQueryExtensionsString(nint display, int screen);
}
