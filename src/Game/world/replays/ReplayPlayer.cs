using System.Numerics;
using Rollway.Engine;

/// <summary>
/// Plays a recorded attempt back: it survives the scene load, and the host calls
/// <see cref="BeforeFrame"/> before every frame, which sets the recorded time scale, hands the
/// controller the frame's recorded steering and gives the host the recorded frame time. Live
/// steering is dropped meanwhile. The scene's <see cref="ReplayRecorder"/> finds it, starts play on
/// the recorded frame and reports the attempt's result here.
/// </summary>
public sealed class ReplayPlayer : Component, ISteeringTap
{
    [NotCopied] private bool _injecting;
    [NotCopied] private bool _passNext;
    [NotCopied] private int _lateTaken;
    [NotCopied] private int _frame;
    [NotCopied] private TireController? _controller;

    public Replay Replay { get; set; } = null!;

    /// <summary>The result of the played-back attempt once its level finished (or its frames ran out).</summary>
    public ReplayResult? Result { get; internal set; }

    /// <summary>The level file the played scene built.</summary>
    public string PlayedSource { get; internal set; } = "";

    /// <summary>The ball's path in the played-back attempt, sampled as the recording's path is.</summary>
    public IReadOnlyList<Vector3> PlayedPath { get; internal set; } = [];

    /// <summary>
    /// While a recording plays back, the number of the level file it was made on, when that is a
    /// bonus level file (<paramref name="bonus"/>) or a main one: the level choice builds that file
    /// rather than drawing one at random (past the numbered bonus or main levels) or taking the
    /// stored level number's (a level picked in the level select). Null when nothing plays back.
    /// </summary>
    public static int? LevelPlayedBack(bool bonus) => FindObjectOfType<ReplayPlayer>()?.Replay.LevelFileNumber(bonus);

    /// <summary>Every recorded frame has run.</summary>
    public bool Done => Replay.Frames.Count == 0 || _frame >= Replay.Frames.Count;

    /// <summary>Frames run since the played scene started.</summary>
    public int Frame => _frame;

    /// <summary>The played scene has started in this frame: it is the recording's first frame.</summary>
    internal void Attach(TireController? controller, GameObject scene)
    {
        _frame = 1;
        // Added now, it updates after the scene's components: where steering from an update came in.
        scene.AddComponent<ReplayLateSteering>().Player = this;
        _controller = controller;
        if (controller != null)
            controller.SteeringTap = this;
    }

    /// <summary>Prepares the next frame; returns its recorded frame time (or <paramref name="measured"/> once the recording is over).</summary>
    public float BeforeFrame(float measured)
    {
        if (Done)
            return measured;
        // Until the scene starts (it loads first), frames run at the recording's first frame time.
        if (_frame == 0)
        {
            Runtime.Time.TimeScale = Replay.Frames[0].TimeScale;
            return Replay.Frames[0].Delta;
        }
        var frame = Replay.Frames[_frame++];
        _lateTaken = 0;
        Runtime.Time.TimeScale = frame.TimeScale;
        Inject(frame.FirstMove, frame.MoveCount - frame.LateMoves);
        return frame.Delta;
    }

    /// <summary>The controller's update asks for its key steering: the frame's first input given after the fixed steps.</summary>
    public Vector2 UpdateSteering(Vector2 live)
    {
        if (CurrentFrame is not { } frame || _lateTaken >= frame.LateMoves)
            return Vector2.Zero;
        _passNext = true;
        return Replay.Moves[frame.FirstMove + frame.MoveCount - frame.LateMoves + _lateTaken++];
    }

    /// <summary>At the end of the updates: any further input given after the fixed steps.</summary>
    internal void InjectLate()
    {
        if (CurrentFrame is not { } frame)
            return;
        Inject(frame.FirstMove + frame.MoveCount - frame.LateMoves + _lateTaken, frame.LateMoves - _lateTaken);
        _lateTaken = frame.LateMoves;
    }

    private ReplayFrame? CurrentFrame => _frame >= 1 && _frame <= Replay.Frames.Count ? Replay.Frames[_frame - 1] : null;

    private void Inject(int first, int count)
    {
        if (_controller == null || count == 0)
            return;
        _injecting = true;
        for (var i = 0; i < count; i++)
            _controller.Move(Replay.Moves[first + i]);
        _injecting = false;
    }

    public bool Steer(ref Vector2 input)
    {
        if (_injecting)
            return true;
        // The recorded key steering handed out by UpdateSteering comes back here to be applied.
        var pass = _passNext;
        _passNext = false;
        return pass;
    }
}

/// <summary>Hands the controller a played-back frame's steering that was given in an update, from the end of the updates.</summary>
public sealed class ReplayLateSteering : Component
{
    public ReplayPlayer? Player { get; set; }

    protected override void Update() => Player?.InjectLate();
}
