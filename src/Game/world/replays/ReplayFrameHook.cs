using Rollway.Engine;

/// <summary>
/// Tells the replay recorder where the frame is: the fixed steps of the current frame have run.
/// Steering given after them (from an update) is played back in the updates too.
/// </summary>
public sealed class ReplayFrameHook : EngineSystem
{
    /// <summary>The frame whose fixed steps have run.</summary>
    public long StepsDoneFrame { get; private set; } = -1;

    public bool StepsDone => StepsDoneFrame == Runtime.Time.FrameCount;

    public static ReplayFrameHook For(Runtime runtime) => runtime.GetSystem<ReplayFrameHook>() ?? runtime.AddSystem(new ReplayFrameHook());

    protected override void AfterFixedSteps()
    {
        StepsDoneFrame = Runtime.Time.FrameCount;
    }
}
