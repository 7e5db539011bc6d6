using System.Runtime.InteropServices;

namespace Rollway.Engine;

/// <summary>
/// The few OpenGL 3.0 framebuffer calls the renderer needs and the window library does not wrap
/// (multisampled renderbuffers and the blit that resolves them), looked up in the driver once a
/// context is current. <see cref="TryLoad"/> gives null when the driver lacks any of them.
/// </summary>
internal sealed unsafe partial class GlFramebufferCalls
{
    public const int Framebuffer = 0x8D40;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int Renderbuffer = 0x8D41;
    public const int ColorAttachment0 = 0x8CE0;
    public const int DepthAttachment = 0x8D00;
    public const int FramebufferComplete = 0x8CD5;
    public const int ColorBufferBit = 0x4000;
    public const int Nearest = 0x2600;
    public const int Rgba8 = 0x8058;
    public const int DepthComponent24 = 0x81A6;
    public const int MaxSamples = 0x8D57;

    public delegate* unmanaged<int, uint*, void> GenFramebuffers { get; private init; }
    public delegate* unmanaged<int, uint*, void> DeleteFramebuffers { get; private init; }
    public delegate* unmanaged<int, uint, void> BindFramebuffer { get; private init; }
    public delegate* unmanaged<int, int> CheckFramebufferStatus { get; private init; }
    public delegate* unmanaged<int, uint*, void> GenRenderbuffers { get; private init; }
    public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers { get; private init; }
    public delegate* unmanaged<int, uint, void> BindRenderbuffer { get; private init; }
    public delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample { get; private init; }
    public delegate* unmanaged<int, int, int, uint, void> FramebufferRenderbuffer { get; private init; }
    public delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer { get; private init; }
    public delegate* unmanaged<int, int*, void> GetIntegerv { get; private init; }

    private GlFramebufferCalls()
    {
    }

    /// <summary>The calls of the current context's driver, or null (with the first call it lacks) when one is missing.</summary>
    public static GlFramebufferCalls? TryLoad(out string? missing)
    {
        string? lacking = null;
        nint Need(string name)
        {
            var found = Find(name);
            if (found == 0)
                lacking ??= name;
            return found;
        }

        var calls = new GlFramebufferCalls
        {
            GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Need("glGenFramebuffers"),
            DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Need("glDeleteFramebuffers"),
            BindFramebuffer = (delegate* unmanaged<int, uint, void>)Need("glBindFramebuffer"),
            CheckFramebufferStatus = (delegate* unmanaged<int, int>)Need("glCheckFramebufferStatus"),
            GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Need("glGenRenderbuffers"),
            DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Need("glDeleteRenderbuffers"),
            BindRenderbuffer = (delegate* unmanaged<int, uint, void>)Need("glBindRenderbuffer"),
            RenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Need("glRenderbufferStorageMultisample"),
            FramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Need("glFramebufferRenderbuffer"),
            BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Need("glBlitFramebuffer"),
            GetIntegerv = (delegate* unmanaged<int, int*, void>)Need("glGetIntegerv"),
        };
        missing = lacking;
        return lacking is null ? calls : null;
    }

    /// <summary>The entry point of <paramref name="name"/>: from the platform's GL loader, else exported by the GL library itself.</summary>
    private static nint Find(string name)
    {
        nint found = 0;
        try
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
                found = glXGetProcAddressARB(name);
            else if (OperatingSystem.IsWindows())
                found = wglGetProcAddress(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        // Windows' loader answers 1, 2, 3 or -1 for what it does not hand out; the library's own export is the fallback.
        if (found is > 3 or < -1)
            return found;
        return GlLibrary() is var library && library != 0 && NativeLibrary.TryGetExport(library, name, out var export) ? export : 0;
    }

    private static nint s_library;

    private static nint GlLibrary()
    {
        if (s_library != 0)
            return s_library;
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        NativeLibrary.TryLoad(name, out s_library);
        return s_library;
    }

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint glXGetProcAddressARB(string name);

    [LibraryImport("opengl32.dll", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint wglGetProcAddress(string name);
}
