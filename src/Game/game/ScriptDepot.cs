using Quenlo;
using Quenlo.Essentials.UI;
using Rollway.Engine;

/// <summary>
/// The gameplay scene's service locator: one component holding the scene's managers, reached by every
/// other component through <see cref="Main"/>. All references are set when the scene is composed.
/// </summary>
public sealed class ScriptDepot : Component
{
    private static ScriptDepot? _main;

    /// <summary>
    /// The registered depot of the running scene; none before any depot has started. A depot of
    /// another game (one not disposed yet, as in tests) never counts as this game's.
    /// </summary>
    public static ScriptDepot? Main
    {
        get => LiveInstance.Of(_main);
        set => _main = value;
    }

    public GameRules GameRules { get; set; } = null!;

    public GameManager GameManager { get; set; } = null!;

    public UIManager UIManager { get; set; } = null!;

    public ActionManager ActionManager { get; set; } = null!;

    public LevelManager LevelManager { get; set; } = null!;

    public SceneLoader SceneLoader { get; set; } = null!;

    public PlayerReference PlayerReference { get; set; } = null!;

    public _2xSliderChecker _2xSliderChecker { get; set; } = null!;

    /// <summary>Flying-coin effects.</summary>
    public ItemSpawner ItemSpawner { get; set; } = null!;

    public BallsContainer BallsContainer { get; set; } = null!;

    public BallShopManager BallShopManager { get; set; } = null!;

    public TextAnimationManager TextAnimationManager { get; set; } = null!;

    /// <summary>Registers in the first start-up phase unless a live depot is already registered.</summary>
    protected override void Awake()
    {
        if (Main == null)
            Main = this;
    }
}
