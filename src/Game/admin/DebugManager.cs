using Rollway.Engine;

namespace VelmoraAssets.DebugController;

/// <summary>
/// Decides at start-up whether the game's console lines are produced and whether the in-game console
/// opens, by its policy and the build type; <see cref="BeginDebugging"/> (a hold on the hidden area,
/// or the back-quote key on the desktop) opens the console and turns the lines on. Whatever the
/// policy, warnings and errors still reach the data folder's log file.
/// </summary>
public sealed class DebugManager : Component
{
    public enum Behaviour
    {
        Normal = 0,
        Release = 1,
        Development = 2,
    }

    private GameObject? _console;

    /// <summary>Seconds the hidden area must be held.</summary>
    public float HoldDuration { get; set; } = 3f;

    /// <summary>The in-game console, created by <see cref="BeginDebugging"/>; may be absent.</summary>
    public GameObject? _debugConsole { get; set; }

    public Behaviour _behaviour { get; set; }

    public bool IsDebugging { get; set; }

    /// <summary>The console created by <see cref="BeginDebugging"/>, if any.</summary>
    public GameObject? Console => _console;

    protected override void Awake()
    {
        var development = Device.IsDevelopmentBuild;
        var open = _behaviour switch
        {
            Behaviour.Normal => development,
            Behaviour.Development => true,
            _ => false,
        };
        if (open)
        {
            BeginDebugging();
            // Opened by the policy, the console waits folded away so the screen stays the game's;
            // the back-quote key or the hold shows it.
            _console?.SetActive(false);
        }
        else
        {
            Log.Enabled = false;
        }
    }

    /// <summary>Shows the console if it is folded away; opens it first if it is not yet open.</summary>
    public void ShowConsole()
    {
        if (!IsDebugging)
            BeginDebugging();
        _console?.SetActive(true);
    }

    public void BeginDebugging()
    {
        if (_debugConsole != null && _console == null)
        {
            _console = Instantiate(_debugConsole);
            DontDestroyOnLoad(_console);
        }
        Log.Enabled = true;
        IsDebugging = true;
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.BackQuote))
            return;
        if (_console != null && _console.ActiveSelf)
            _console.SetActive(false);
        else
            ShowConsole();
    }
}
