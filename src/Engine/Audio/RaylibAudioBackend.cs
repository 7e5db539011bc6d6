using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rollway.Engine;

/// <summary>
/// Plays the voices through the machine's sound device: one raylib float stereo stream whose audio
/// thread pulls the mix from an <see cref="AudioRenderer"/>. Only one can be open per process.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private static AudioRenderer? _active;
    private readonly AudioRenderer _renderer;
    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudioBackend(AudioRenderer renderer, AudioStream stream)
    {
        _renderer = renderer;
        _stream = stream;
    }

    public string Name => "device";

    /// <summary>Opens the default sound device; null when there is none (or one is already open).</summary>
    public static RaylibAudioBackend? TryOpen(Logger log, int voices)
    {
        if (_active is not null)
            return null;
        try
        {
            // A missing device is the caller's one warning line, not the native libraries' chatter.
            AlsaMessages.Silence();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsAudioDeviceReady())
                return null;
            var stream = Raylib.LoadAudioStream(AudioRenderer.SampleRate, 32, 2);
            var renderer = new AudioRenderer(voices);
            _active = renderer;
            Raylib.SetAudioStreamCallback(stream, &Pull);
            Raylib.PlayAudioStream(stream);
            return new RaylibAudioBackend(renderer, stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warning($"The sound library could not be loaded: {e.Message}");
            return null;
        }
    }

    public void Submit(ReadOnlySpan<AudioVoice> voices) => _renderer.Submit(voices);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pull(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (_active is { } renderer)
                renderer.Render(output);
            else
                output.Clear();
        }
        catch (Exception)
        {
            // Nothing may escape into the native audio thread; a broken mix plays silence.
            output.Clear();
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        _active = null;
        _stream = default;
    }
}
