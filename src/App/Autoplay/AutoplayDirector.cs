using System.Globalization;
using System.Numerics;
using Rollway.App.Scenes.Classic;
using Rollway.App.Scenes.Tutorial;
using Rollway.Engine;

namespace Rollway.App.Autoplay;

/// <summary>
/// Plays a range of levels unattended, through the game's own flow: for each level number it starts
/// the classic scene on that number, swipes to play with the scripted pointer, lets the autopilot
/// steer, reports the outcome as one line, and goes on with a fresh scene load, as the player's
/// "next" and "retry" buttons do. It survives the scene changes and asks the host to stop at the end.
/// Rewarded offers it meets (the menu's free coins and magnet, a magnet offer beside the track, another
/// chance, the win screen's multiplier) it
/// declines, or with <see cref="TakeRewards"/> accepts, by pressing the buttons a player presses.
/// </summary>
public sealed class AutoplayDirector : Component
{
    private enum Phase
    {
        WaitingForScene,
        Popups,
        MenuMagnet,
        Swiping,
        Playing,
        WaitingForChance,
        WaitingForWin,
        Multiplying,

        /// <summary>The last level is reported: frames a window still shows after the quit change nothing.</summary>
        Done,
    }

    /// <summary>Seconds to wait for the win screen after the finish before going on regardless.</summary>
    private const float WinWait = 10f;

    /// <summary>Real seconds the win screen's needle sweeps before the multiplier is tapped.</summary>
    private const float MultiplierTapAt = 0.6f;

    /// <summary>Real seconds a rewarded ad may take to pay before the offer counts as declined.</summary>
    private const float RewardWait = 30f;

    private Phase _phase = Phase.WaitingForScene;
    private int _level;
    private int _frames;
    private ScriptDepot? _depot;
    private Autopilot? _pilot;
    private AutopilotReport? _outcome;
    private bool _won;
    private bool _outOfLives;
    private bool _gotChance;
    private bool _tapped;
    private bool _magnetTapped;
    private float _waited;
    private bool _inTutorial;
    private float _levelSeconds;
    private int _rewards;
    private int _coinsAtStart;
    private ClassicScreens? _screens;

    public ScriptedInput Pointer { get; set; } = null!;

    /// <summary>The level number being played or started.</summary>
    public int Level => _level;

    /// <summary>True while the autopilot steers the ball through a level.</summary>
    public bool Steering => _phase == Phase.Playing;

    public int FirstLevel { get; set; } = 1;

    public int LastLevel { get; set; } = 1;

    /// <summary>Accept every rewarded offer met; each level line then ends with the rewards taken and the coins credited.</summary>
    public bool TakeRewards { get; set; }

    /// <summary>Where each level's line goes.</summary>
    public Action<string> Report { get; set; } = Console.WriteLine;

    /// <summary>One report per level number played, in order, with the resource path of the level the game built.</summary>
    public List<(int Level, string Source, AutopilotReport Outcome)> Results { get; } = [];

    public bool AllFinished => Results.Count == LastLevel - FirstLevel + 1 && Results.TrueForAll(r => r.Outcome.Finished);

    /// <summary>The level being played when the run was cut short, or null when every level has its line.</summary>
    public int? Unfinished => Results.Count == 0 || Results[^1].Level < LastLevel ? _level : null;

    protected override void Start() => _level = FirstLevel;

    /// <summary>The line of a level the run stopped in, for a host that stopped before the level ended ("time limit", "window closed").</summary>
    public void ReportUnfinished(string why)
    {
        if (Unfinished is { } level)
            Report(string.Create(CultureInfo.InvariantCulture, $"{(_inTutorial ? "tutorial" : $"level {level}")}: stopped after {_levelSeconds:F1} s ({why})"));
    }

    protected override void Update()
    {
        _frames++;
        _levelSeconds += Time.UnscaledDeltaTime;
        switch (_phase)
        {
            case Phase.WaitingForScene:
                if (ScriptDepot.Main is { } depot && depot != _depot && depot.PlayerReference != null && _frames > 2)
                {
                    Attach(depot);
                    // The level asked for could not be built: whatever stands in for it is not that level.
                    if (depot.LevelManager?.BuildProblem is { } problem)
                    {
                        Finish(new AutopilotReport(false, $"level file broken: {problem}", 0f, 0, 0, 0), played: false);
                        break;
                    }
                    _phase = Phase.Popups;
                    _frames = 0;
                }
                break;
            case Phase.Popups:
                if (AnswerPopups())
                {
                    _phase = TakeRewards ? Phase.MenuMagnet : Phase.Swiping;
                    _frames = 0;
                    _waited = 0f;
                }
                break;
            case Phase.MenuMagnet:
                if (TakeMenuMagnet())
                {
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
                    Finish(new AutopilotReport(false, "the autopilot was lost", 0f, 0, 0, 0), played: true);
                }
                else if (_outOfLives && TakeRewards)
                {
                    _outOfLives = false;
                    _gotChance = false;
                    _waited = 0f;
                    _screens!.OutOfLivesChance.Press();
                    _phase = Phase.WaitingForChance;
                }
                else if (_pilot.Report is { } outcome)
                {
                    // The game itself credits the coins and advances the level at the win; wait for it.
                    _outcome = outcome;
                    _waited = 0f;
                    _phase = Phase.WaitingForWin;
                }
                break;
            case Phase.WaitingForChance:
                _waited += Time.UnscaledDeltaTime;
                if (_gotChance)
                {
                    _phase = Phase.Playing;
                }
                else if (_waited > RewardWait || !_screens!.OutOfLivesChance.IsInteractable())
                {
                    // No ad paid for the chance: the run ends on the lose screen.
                    _screens!.OutOfLivesNoThanks.Press();
                    _phase = Phase.Playing;
                }
                break;
            case Phase.WaitingForWin:
                _waited += Time.UnscaledDeltaTime;
                if (!_outcome!.Finished)
                {
                    Finish(_outcome, played: true);
                }
                else if (_won)
                {
                    _waited = 0f;
                    _phase = Phase.Multiplying;
                }
                else if (_waited > WinWait)
                {
                    Finish(_outcome with { Finished = false, Reason = "no win after the finish" }, played: true);
                }
                break;
            case Phase.Multiplying:
                Multiply();
                break;
        }
    }

    /// <summary>Listens to the new scene's states and offers and notes the balance the level starts from.</summary>
    private void Attach(ScriptDepot depot)
    {
        _depot = depot;
        _inTutorial = Scenes.ActiveScene.Name == TutorialScene.Name;
        _screens = ClassicScene.LastScreens;
        _won = false;
        _outOfLives = false;
        _tapped = false;
        _magnetTapped = false;
        _rewards = 0;
        _coinsAtStart = depot.GameManager.COINS;
        // An unattended run goes on when its window is not the focused one.
        if (depot.GetComponent<PauseOnFocusLoss>() is { } pauser)
            pauser.PauseButton = null;
        var actions = depot.ActionManager;
        actions.OnWin.EVENT?.AddListener(() => _won = true);
        actions.OnOutOfLife.EVENT?.AddListener(() => _outOfLives = true);
        actions.OnGetChance.EVENT?.AddListener(() =>
        {
            _gotChance = true;
            _rewards++;
        });
        depot.GameManager.On2xRewarded.AddListener(() => _rewards++);
        _screens?.FreeCoinsPanel.GetComponent<FreeCoinsPanel>()?.on500CoinsRVD.AddListener(() => _rewards++);
    }

    /// <summary>Answers the menu's popups one frame at a time; true once none is showing.</summary>
    private bool AnswerPopups()
    {
        var screens = _screens;
        if (screens == null || !screens.FreeCoinsPanel.ActiveSelf)
            return true;
        _waited += Time.UnscaledDeltaTime;
        var claim = screens.FreeCoinsClaim;
        if (TakeRewards && claim.IsInteractable() && _waited < RewardWait)
            claim.Press();
        else
            screens.FreeCoinsClose.Press();
        return false;
    }

    /// <summary>
    /// The menu's magnet, when its button can be pressed now: one press, then a wait for the ad to pay
    /// or end. True once there is nothing (more) to wait for.
    /// </summary>
    private bool TakeMenuMagnet()
    {
        if (ClassicScene.LastMagnetOffer is not { } offer || offer.Button == null || _inTutorial)
            return true;
        if (!_magnetTapped)
        {
            if (offer.Armed || !offer.Button.GameObject.ActiveInHierarchy || !offer.Button.IsInteractable())
                return true;
            _magnetTapped = true;
            offer.Button.Press();
            return false;
        }
        _waited += Time.UnscaledDeltaTime;
        // Done once the magnet is armed, once the ad has gone without arming it, or when patience runs out.
        var adShowing = Rollway.Sdk.ServiceSandbox.For(Runtime).Ads.ShownAd != null;
        return offer.Armed || (!adShowing && _waited > 1f) || _waited > RewardWait;
    }

    /// <summary>The win screen: with rewards taken, tap the multiplier at a fixed moment and wait for its pay.</summary>
    private void Multiply()
    {
        _waited += Time.UnscaledDeltaTime;
        var button = _screens?.Win2x;
        if (!TakeRewards || button == null || _depot!.GameManager.MultiplierPaid)
        {
            Finish(_outcome!, played: true);
        }
        else if (!_tapped)
        {
            if (_waited < MultiplierTapAt)
                return;
            _tapped = true;
            button.Press();
        }
        else if (AdsUnavailable || _waited > MultiplierTapAt + RewardWait)
        {
            Finish(_outcome!, played: true);
        }
    }

    /// <summary>No ads facade in this game: a tapped offer will never pay, so there is nothing to wait for.</summary>
    private static bool AdsUnavailable => Quenlo.Monetization.AdsManager.Instance == null;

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
                _pilot.PlaysOnChances = TakeRewards;
                _pilot.TapsOffers = TakeRewards;
                _phase = Phase.Playing;
                break;
        }
    }

    /// <summary>Reports the level's outcome (naming the level file played, if one was) and goes on to the next level or quits.</summary>
    private void Finish(AutopilotReport outcome, bool played)
    {
        Pointer.ReleasePointer();
        if (_inTutorial)
        {
            FinishTutorial(outcome);
            return;
        }
        // The level's own recording times the attempt as its replay will: the line is the one a playback prints.
        if (outcome.Finished && _depot != null && _depot.GetComponent<ReplayRecorder>()?.Finished is { } run)
            outcome = outcome with { Seconds = run.Result.Seconds, Coins = run.Result.Coins, Respawns = run.Result.Respawns };
        var source = _depot?.LevelManager?.CurrentLevel?.GetComponent<LevelInfo>()?.Source ?? "";
        Results.Add((_level, source, outcome));
        var file = source[(source.LastIndexOf('/') + 1)..];
        var line = played && file.Length > 0 ? $"{outcome.Line(_level)}, played {file}" : outcome.Line(_level);
        if (TakeRewards)
        {
            var credited = (_depot?.GameManager?.COINS ?? _coinsAtStart) - _coinsAtStart;
            // A magnet given in the run is a reward taken too.
            var rewards = _rewards + FindObjectsOfType<Magnet>().Length;
            line += string.Create(CultureInfo.InvariantCulture, $", rewards {rewards}, coins credited {credited}");
        }
        Report(line);
        if (_level >= LastLevel)
        {
            _phase = Phase.Done;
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
        _waited = 0f;
        _levelSeconds = 0f;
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
