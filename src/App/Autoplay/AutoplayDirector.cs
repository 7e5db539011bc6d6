using System.Globalization;
using System.Numerics;
using Rollway.App.Scenes.Tutorial;
using Rollway.Engine;

namespace Rollway.App.Autoplay;

/// <summary>
/// Plays a range of levels unattended, through the game's own flow: for each level number it starts
/// the classic scene on that number, swipes to play with the scripted pointer, lets the autopilot
/// steer, reports the outcome as one line, and goes on with a fresh scene load, as the player's
/// "next" and "retry" buttons do. It survives the scene changes and asks the host to stop at the end.
/// </summary>
public sealed class AutoplayDirector : Component
{
    private enum Phase
    {
        WaitingForScene,
        Swiping,
        Playing,
        WaitingForWin,
    }

    /// <summary>Seconds to wait for the win screen after the finish before going on regardless.</summary>
    private const float WinWait = 10f;

    private Phase _phase = Phase.WaitingForScene;
    private int _level;
    private int _frames;
    private ScriptDepot? _depot;
    private Autopilot? _pilot;
    private AutopilotReport? _outcome;
    private bool _won;
    private float _waited;
    private bool _inTutorial;

    public ScriptedInput Pointer { get; set; } = null!;

    public int FirstLevel { get; set; } = 1;

    public int LastLevel { get; set; } = 1;

    /// <summary>Where each level's line goes.</summary>
    public Action<string> Report { get; set; } = Console.WriteLine;

    /// <summary>One report per level number played, in order, with the resource path of the level the game built.</summary>
    public List<(int Level, string Source, AutopilotReport Outcome)> Results { get; } = [];

    public bool AllFinished => Results.Count == LastLevel - FirstLevel + 1 && Results.TrueForAll(r => r.Outcome.Finished);

    protected override void Start() => _level = FirstLevel;

    protected override void Update()
    {
        _frames++;
        switch (_phase)
        {
            case Phase.WaitingForScene:
                if (ScriptDepot.Main is { } depot && depot != _depot && depot.PlayerReference != null && _frames > 2)
                {
                    _depot = depot;
                    _won = false;
                    _inTutorial = Scenes.ActiveScene.Name == TutorialScene.Name;
                    depot.ActionManager.OnWin.EVENT?.AddListener(() => _won = true);
                    _phase = Phase.Swiping;
                    _frames = 0;
                }
                break;
            case Phase.Swiping:
                Swipe();
                break;
            case Phase.Playing:
                if (_pilot == null)
                {
                    Finish(new AutopilotReport(false, "the autopilot was lost", 0f, 0, 0, 0));
                }
                else if (_pilot.Report is { } outcome)
                {
                    // The game itself credits the coins and advances the level at the win; wait for it.
                    _outcome = outcome;
                    _waited = 0f;
                    _phase = Phase.WaitingForWin;
                }
                break;
            case Phase.WaitingForWin:
                _waited += Time.UnscaledDeltaTime;
                if (!_outcome!.Finished || _won)
                    Finish(_outcome);
                else if (_waited > WinWait)
                    Finish(_outcome with { Finished = false, Reason = "no win after the finish" });
                break;
        }
    }

    /// <summary>The player's swipe up from the middle of the screen, over a few frames.</summary>
    private void Swipe()
    {
        var start = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.35f);
        switch (_frames)
        {
            case 1:
                Pointer.MovePointer(start);
                Pointer.PressPointer();
                break;
            case < 8:
                Pointer.MovePointer(start + new Vector2(0f, 30f * _frames));
                break;
            default:
                Pointer.ReleasePointer();
                _pilot = _depot!.AddComponent<Autopilot>();
                _pilot.Pointer = Pointer;
                _phase = Phase.Playing;
                break;
        }
    }

    private void Finish(AutopilotReport outcome)
    {
        Pointer.ReleasePointer();
        if (_inTutorial)
        {
            FinishTutorial(outcome);
            return;
        }
        var source = _depot?.LevelManager?.CurrentLevel?.GetComponent<LevelInfo>()?.Source ?? "";
        Results.Add((_level, source, outcome));
        Report(outcome.Line(_level));
        if (_level >= LastLevel)
        {
            Runtime.RequestQuit();
            return;
        }
        _level++;
        // A win has advanced the stored level already; after a failure the run skips to the next number.
        if (!outcome.Finished)
            Prefs.SetInt(PrefsManager.LEVEL, _level);
        Reload();
    }

    /// <summary>The tutorial comes before the levels and is not one of them: one line, then on to the game.</summary>
    private void FinishTutorial(AutopilotReport outcome)
    {
        Report(outcome.Finished
            ? string.Create(CultureInfo.InvariantCulture, $"tutorial: finished in {outcome.Seconds:F1} s")
            : $"tutorial: failed ({outcome.Reason})");
        // A tutorial the autopilot could not finish is skipped, as a player may.
        if (!outcome.Finished)
            FindObjectOfType<TutorialGuide>()?.Complete();
        Reload();
    }

    private void Reload()
    {
        _phase = Phase.WaitingForScene;
        _frames = 0;
        var depot = ScriptDepot.Main;
        if (depot != null && depot.SceneLoader != null)
        {
            Runtime.Time.TimeScale = 1f;
            depot.SceneLoader.LoadAndActvateScene();
        }
        else
        {
            Scenes.LoadScene(Scenes.ActiveScene.Name);
        }
    }
}
