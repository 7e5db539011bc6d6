using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;

/// <summary>
/// The tutorial's hints: one at a time, each shown until the player has done what it asks (swipe to
/// start, drag to roll, take a coin, pass the checkpoint, reach the finish). Doing a later thing first
/// moves past the earlier hints. Reaching the tutorial's finish, or skipping it, marks it done in the store
/// ("Classic Tutorial"), so later boots start the game itself.
/// </summary>
public sealed class TutorialGuide : Component
{
    public const string TUTORIAL_PREF = "Classic Tutorial";

    public enum Step
    {
        Swipe,
        Drag,
        Coin,
        Checkpoint,
        Finish,
        Done,
    }

    private Step _step = Step.Swipe;
    private Vector3 _startPosition;
    private Vector3 _startCheckpoint;
    private bool _completed;

    /// <summary>The hint banner and its text.</summary>
    public GameObject? Hint { get; set; }

    public Label? HintText { get; set; }

    /// <summary>Metres the ball must roll before the drag hint counts as learnt (designer-set).</summary>
    public float DragDistance { get; set; } = 3f;

    /// <summary>The hints' texts, one per step before <see cref="Step.Done"/> (designer data).</summary>
    public string[] Hints { get; set; } = ["SWIPE UP TO START", "DRAG TO ROLL THE BALL", "ROLL OVER THE COIN", "PASS THE CHECKPOINT", "ROLL TO THE FINISH!"];

    /// <summary>Raised once per play of the tutorial, when it is marked done (won or skipped).</summary>
    public GameEvent OnCompleted { get; set; } = new();

    public Step Current => _step;

    public bool IsCompleted => Prefs.HasKey(TUTORIAL_PREF);

    protected override void Start()
    {
        var depot = ScriptDepot.Main;
        if (depot != null)
        {
            depot.ActionManager.OnGameplay.EVENT?.AddListener(OnGameplay);
            // Done at the finish, in the same stored step as the coin credit of the tutorial's run.
            depot.ActionManager.OnFinish.EVENT?.AddListener(Complete);
        }
        Show();
    }

    private void OnGameplay()
    {
        var depot = ScriptDepot.Main!;
        _startPosition = depot.PlayerReference.Transform.Position;
        _startCheckpoint = depot.GameManager.Checkpoint;
        Advance(Step.Drag);
    }

    protected override void Update()
    {
        if (_step is Step.Swipe or Step.Done)
            return;
        var depot = ScriptDepot.Main;
        if (depot == null)
            return;
        if (depot.GameManager.Checkpoint != _startCheckpoint)
            Advance(Step.Finish);
        else if (depot.PlayerReference.PlayerTrigger.EarnedCoins > 0)
            Advance(Step.Checkpoint);
        else if (Vector3.Distance(depot.PlayerReference.Transform.Position, _startPosition) >= DragDistance)
            Advance(Step.Coin);
    }

    /// <summary>Moves on to <paramref name="step"/> (never back).</summary>
    private void Advance(Step step)
    {
        if (step <= _step)
            return;
        _step = step;
        Show();
    }

    private void Show()
    {
        var shown = _step < Step.Done && (int)_step < Hints.Length;
        Hint?.SetActive(shown);
        if (shown && HintText is not null)
            HintText.Text = Hints[(int)_step];
    }

    /// <summary>Marks the tutorial done; the scene's bindings then go on to the game.</summary>
    public void Complete()
    {
        Advance(Step.Done);
        if (_completed)
            return;
        _completed = true;
        Prefs.SetInt(TUTORIAL_PREF, 1);
        OnCompleted.Invoke();
    }
}
