/*
 * Checks the menu's popup queue: a pass asks the entries in order and queues those that match, and
 * each call for the next one shows a single popup. Entries are built by a helper whose popup
 * writes its name to a shared list, so that list gives the order of showing. Loading the menu
 * scene runs the first pass and shows the first popup, so the tests begin from that state. Further
 * passes and calls are then made by hand, and the log shows which entries were asked and what they
 * answered.
 */
using Quenlo.Essentials.QueueSystem;
using Rollway.Engine;
using Rollway.Engine.Testing;

namespace Rollway.Game.Tests.Game;

public sealed class QueueManagerTests : IDisposable
{
    private readonly EngineHarness _harness = new();
    private readonly List<string> _shown = [];
    private QueueManager _manager = null!;

    public void Dispose() => _harness.Dispose();

    /// <summary>An entry whose popup records its name; <paramref name="answers"/> are given in turn when it is asked.</summary>
    private Condition Entry(string name, bool unconditional = false, bool active = true, params bool[] answers)
    {
        var condition = new Condition { QueueName = name, Unconditional = unconditional, ActivateQueue = active };
        condition.OnConditionMatch.AddListener(() => _shown.Add(name));
        // Without answers no listener is added, so the entry is asked but stays silent. Given
        // answers are delivered at once, within the pass.
        if (answers.Length > 0)
            condition.TargetCondition.AddListener(answer => Array.ForEach(answers, answer));
        return condition;
    }

    /// <summary>
    /// The entries are set while the scene is composed, because the manager asks them as the scene
    /// starts; set later, they would miss that pass.
    /// </summary>
    private void StartMenu(params Condition[] conditions) => _harness.LoadScene("Menu", _ =>
    {
        _manager = new GameObject("Popups").AddComponent<QueueManager>();
        _manager.MenuQueue.Conditions = [.. conditions];
    });

    private string[] QueueLines => Array.FindAll(_harness.Messages, m => m.StartsWith("Queue: ", StringComparison.Ordinal));

    [Fact]
    public void At_scene_start_the_first_matching_popup_is_shown_and_the_rest_wait_for_the_next_call()
    {
        // A and C are queued and A is shown at once, which leaves one entry waiting. A has no line
        // in the log because an unconditional entry is not asked.
        StartMenu(Entry("A", unconditional: true), Entry("B", answers: false), Entry("C", answers: true));

        Assert.Equal(["A"], _shown);
        Assert.Single(_manager.MenuQueue.Queues);
        Assert.Equal(["Queue: B Condition becomes False", "Queue: C Condition becomes True"], QueueLines);

        _manager.ShowMenuNextQueue();
        Assert.Equal(["A", "C"], _shown);

        // Calling for the next popup on an empty queue does nothing.
        _manager.ShowMenuNextQueue();
        Assert.Equal(["A", "C"], _shown);
        Assert.Empty(_manager.MenuQueue.Queues);
    }

    [Fact]
    public void An_inactive_entry_is_neither_asked_nor_queued_and_writes_no_line()
    {
        var asked = 0;
        var inactive = Entry("Offer", active: false, answers: true);
        inactive.TargetCondition.AddListener(_ => asked++);
        var unconditionalButInactive = Entry("Notice", unconditional: true, active: false);

        StartMenu(inactive, unconditionalButInactive);

        Assert.Equal(0, asked);
        Assert.Empty(_shown);
        Assert.Empty(_manager.MenuQueue.Queues);
        Assert.Empty(QueueLines);
    }

    [Fact]
    public void Every_pass_appends_so_a_second_pass_and_a_double_answer_queue_a_popup_again()
    {
        // Each pass queues Reward once and Twice two times, in entry order. Silent gives no answer
        // and is neither queued nor logged.
        StartMenu(Entry("Reward", answers: true), Entry("Twice", answers: [true, true]), Entry("Silent"));
        Assert.Equal(["Reward"], _shown);

        _manager.SetMenuQueue();
        _manager.SetMenuQueue();
        while (_manager.MenuQueue.Queues.Count > 0)
            _manager.ShowMenuNextQueue();

        // The start leaves two of its three popups waiting and the two passes add three each, so
        // the loop shows eight after the first.
        Assert.Equal(["Reward", "Twice", "Twice", "Reward", "Twice", "Twice", "Reward", "Twice", "Twice"], _shown);
        Assert.DoesNotContain(QueueLines, l => l.Contains("Silent", StringComparison.Ordinal));
    }

    [Fact]
    public void An_answer_given_after_the_pass_is_ignored_with_a_warning()
    {
        // Keeps the answer callback so that it can be called once the pass is over and its
        // question closed.
        Action<bool>? late = null;
        var entry = Entry("Later");
        entry.TargetCondition.AddListener(answer => late = answer);
        StartMenu(entry);

        late!(true);

        Assert.Empty(_manager.MenuQueue.Queues);
        Assert.Empty(QueueLines);
        Assert.Contains(_harness.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("after it was asked", StringComparison.Ordinal));
    }

    [Fact]
    public void A_late_answer_that_arrives_while_another_entry_is_asked_queues_nothing_of_either()
    {
        Action<bool>? late = null;
        var first = Entry("Late");
        // Only the callback of the first pass is kept; the one handed out in the second pass does
        // not replace it.
        first.TargetCondition.AddListener(answer => late ??= answer);
        var second = Entry("Other");
        // The first entry's answer of an earlier pass turns up while the second is being asked.
        second.TargetCondition.AddListener(answer =>
        {
            late?.Invoke(true);
            answer(false);
        });
        StartMenu(first, second);
        // In this pass the first entry has been asked anew, yet the old callback must count
        // neither for it nor for the entry being asked.
        _manager.SetMenuQueue();

        Assert.Empty(_manager.MenuQueue.Queues);
        Assert.Empty(_shown);
        Assert.DoesNotContain(QueueLines, l => l.Contains("becomes True", StringComparison.Ordinal));
    }

    [Fact]
    public void An_instance_made_from_a_template_has_its_own_entries_bound_to_its_own_objects_and_an_empty_queue()
    {
        StartMenu();
        var template = _harness.Runtime.Content.CreateTemplateObject("Popups");
        var manager = template.AddComponent<QueueManager>();
        var popup = template.AddComponent<Counter>();
        var entry = new Condition { QueueName = "Gift", Unconditional = true };
        entry.OnConditionMatch.AddListener(popup.Count);
        manager.MenuQueue.Conditions = [entry];
        // Puts something in the template's queue, so that a copy which took the queue over would
        // be noticed.
        manager.MenuQueue.AddEvent(entry.OnConditionMatch);

        var copy = EngineObject.Instantiate(template);
        _harness.Step();

        var copiedManager = copy.GetComponent<QueueManager>()!;
        Assert.NotSame(manager.MenuQueue, copiedManager.MenuQueue);
        Assert.NotSame(entry, copiedManager.MenuQueue.Conditions[0]);
        // The listener was bound to the template's counter, so a count of 1 here and 0 there shows
        // that it was rebound to the copy's own component.
        Assert.Equal(1, copy.GetComponent<Counter>()!.Times);
        Assert.Equal(0, popup.Times);
        Assert.Single(manager.MenuQueue.Queues);
        // Had the template's waiting popup been copied, the queue would have held two and one
        // would be left after the first was shown.
        Assert.Empty(copiedManager.MenuQueue.Queues);
    }

    private sealed class Counter : Component
    {
        public int Times { get; private set; }

        public void Count() => Times++;
    }
}
