namespace Rollway.Engine;

/// <summary>
/// Plays a <see cref="VideoClip"/> into a <see cref="Texture"/> that images can show: play, pause,
/// stop, looping, and an event at each end of the clip. The picture advances on game or real time
/// (<see cref="TimeSource"/>), frame by frame from the clip's rate, also headless, so a clip ends on
/// the engine's clock whether or not anything is drawn. A frame that cannot be decoded stops the
/// player and raises <see cref="ErrorReceived"/>.
/// </summary>
public sealed class VideoPlayer : Component
{
    // Guards against a time that lands a hair below a frame boundary after summing frame deltas.
    private const double FrameEpsilon = 1e-6;

    private VideoClip? _clip;
    private double _time;
    private int _shownFrame = -1;

    /// <summary>The clip to play; setting another one stops the player.</summary>
    public VideoClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip))
                return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>Starts again from the beginning at the end of the clip (the end event is raised each time).</summary>
    public bool IsLooping { get; set; }

    public VideoTimeSource TimeSource { get; set; } = VideoTimeSource.GameTime;

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public double PlaybackTime => _time;

    /// <summary>The index of the frame on show, or -1 before the first is shown.</summary>
    public int Frame => _shownFrame;

    /// <summary>The picture: the clip's current frame, RGBA. Kept (and reused) across clips of the same size.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>Raised when the clip reaches its end, with this player.</summary>
    public GameEvent<VideoPlayer> ClipEnded { get; } = new();

    /// <summary>Raised with the reason when the clip cannot be played.</summary>
    public GameEvent<string> ErrorReceived { get; } = new();

    /// <summary>
    /// Plays the clip: from where it was paused, else from the start. An active player shows the
    /// frame at once; one on a hidden object decodes nothing until it is shown and updates.
    /// </summary>
    public void Play()
    {
        if (_clip is null)
        {
            Log.Warning($"Video player on {GameObject.Name} has no clip to play");
            return;
        }
        if (!IsPaused)
            _time = 0.0;
        IsPaused = false;
        IsPlaying = true;
        if (IsActiveAndEnabled)
            ShowFrame(FrameAt(_time));
    }

    /// <summary>Holds the picture where it is; <see cref="Play"/> goes on from there.</summary>
    public void Pause()
    {
        if (!IsPlaying)
            return;
        IsPlaying = false;
        IsPaused = true;
    }

    /// <summary>Stops and rewinds; the last picture stays in the texture.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        _time = 0.0;
        _shownFrame = -1;
    }

    protected override void Update()
    {
        if (!IsPlaying || _clip is null)
            return;
        if (_shownFrame < 0)
        {
            // Played while hidden: the first frame shows on the first update, from the start.
            ShowFrame(FrameAt(_time));
            return;
        }
        _time += TimeSource == VideoTimeSource.GameTime ? Time.DeltaTime : Time.UnscaledDeltaTime;
        var clip = _clip;
        if (_time + FrameEpsilon >= clip.Length)
        {
            ReachEnd(clip);
            // A listener that stopped the player or gave it another clip has shown what comes next.
            if (!IsPlaying || !ReferenceEquals(clip, _clip))
                return;
        }
        ShowFrame(FrameAt(_time));
    }

    private void ReachEnd(VideoClip clip)
    {
        if (IsLooping)
        {
            _time = Math.Max(0.0, _time - clip.Length);
            // A frame delta longer than the whole clip must not leave the time past its end.
            if (_time + FrameEpsilon >= clip.Length)
                _time = 0.0;
        }
        else
        {
            _time = clip.Length;
            IsPlaying = false;
        }
        // Listeners may give the player another clip and play it.
        ClipEnded.Invoke(this);
    }

    private int FrameAt(double time) =>
        Math.Clamp((int)Math.Floor(time * _clip!.FrameRate + FrameEpsilon), 0, _clip.FrameCount - 1);

    private void ShowFrame(int index)
    {
        if (index == _shownFrame || _clip is not { } clip)
            return;
        var texture = TextureFor(clip);
        if (!JpegFrameDecoder.Decode(clip.Frame(index), texture.Pixels, clip.Width, clip.Height, out var problem))
        {
            Stop();
            ErrorReceived.Invoke($"{clip.Name}, frame {index}: {problem}");
            return;
        }
        texture.Apply();
        _shownFrame = index;
    }

    private Texture TextureFor(VideoClip clip)
    {
        if (Texture is { } texture && texture.Width == clip.Width && texture.Height == clip.Height)
            return texture;
        Texture?.Dispose();
        Texture = Engine.Texture.FromPixels($"Video {GameObject.Name}", clip.Width, clip.Height, new byte[clip.Width * clip.Height * 4]);
        Texture.Wrap = TextureWrap.Clamp;
        Texture.Mipmaps = false;
        return Texture;
    }

    protected override void OnDestroy() => Texture?.Dispose();
}
