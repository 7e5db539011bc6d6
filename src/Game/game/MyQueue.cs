using Rollway.Engine;

namespace Quenlo.Essentials.QueueSystem;

/// <summary>
/// A designer-made list of popup conditions and the first-in, first-out queue of the popups that
/// may be shown, one at a time. Each evaluation pass appends to what is already waiting.
/// </summary>
public sealed class MyQueue : IRemappable
{
    private List<Condition> conditions = [];

    // Each question gets its own answer callback, good only while that question is being asked: an
    // answer that turns up later, even while another entry is being asked, is not taken for that entry's.
    private int _question;
    private int _asking;

    /// <summary>The entries, in evaluation order.</summary>
    public List<Condition> Conditions
    {
        get => conditions;
        set => conditions = value ?? [];
    }

    /// <summary>The popups waiting to be shown.</summary>
    public Queue<GameEvent> Queues { get; } = new();

    /// <summary>Asks every active entry in order and queues the popups that may be shown.</summary>
    public void AddQueue()
    {
        var outer = _asking;
        try
        {
            for (var i = 0; i < conditions.Count; i++)
            {
                var condition = conditions[i];
                if (!condition.ActivateQueue)
                    continue;
                if (condition.Unconditional)
                {
                    AddEvent(condition.OnConditionMatch);
                    continue;
                }
                var question = _asking = ++_question;
                condition.TargetCondition?.Invoke(result => Answer(question, condition, result));
            }
        }
        finally
        {
            _asking = outer;
        }
    }

    public void AddEvent(GameEvent newEvent) => Queues.Enqueue(newEvent);

    /// <summary>Takes the first waiting popup out and shows it; an empty queue does nothing.</summary>
    public void ShowNextQueue()
    {
        if (Queues.TryDequeue(out var next))
            next?.Invoke();
    }

    private void Answer(int question, Condition condition, bool result)
    {
        if (question != _asking)
        {
            Runtime.Current.Log.Warning($"The popup condition {condition.QueueName} answered {result} after it was asked; the answer is ignored");
            return;
        }
        if (result)
            AddEvent(condition.OnConditionMatch);
        Runtime.Current.Log.Info($"Queue: {condition.QueueName} Condition becomes {result}");
    }

    /// <summary>An instance made from a template gets its own entries and an empty queue.</summary>
    object IRemappable.CloneRemapped(Func<object?, object?> remap) =>
        new MyQueue { Conditions = (List<Condition>)remap(conditions)! };
}
