using Rollway.Engine;

/// <summary>One named game state: an event whose listeners are bound in the scene. It may have no event.</summary>
[CopyWithTemplate]
public sealed class State
{
    public State()
    {
    }

    public State(GameEvent? evt)
    {
        EVENT = evt;
    }

    public GameEvent? EVENT { get; set; } = new();

    /// <summary>Runs the bound listeners in binding order; nothing happens without an event.</summary>
    public void Raise() => EVENT?.Invoke();
}
