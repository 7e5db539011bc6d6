using Rollway.Engine;

namespace Quenlo.Essentials.QueueSystem;

/// <summary>
/// One entry of a popup queue: a popup (<see cref="OnConditionMatch"/>) and the question whether it
/// may be shown now (<see cref="TargetCondition"/>, whose listeners answer through the callback they
/// are given, before the raise returns).
/// </summary>
[CopyWithTemplate]
public sealed class Condition
{
    /// <summary>The entry takes part in the evaluation.</summary>
    public bool ActivateQueue { get; set; } = true;

    /// <summary>The entry's name in the console line of its answer.</summary>
    public string QueueName { get; set; } = "";

    /// <summary>Queue the popup without asking.</summary>
    public bool Unconditional { get; set; }

    public GameEvent<Action<bool>> TargetCondition { get; set; } = new();

    /// <summary>The popup: raising it shows the popup.</summary>
    public GameEvent OnConditionMatch { get; set; } = new();
}
