using Rollway.Engine;
using Rollway.Engine.UI;

/// <summary>
/// The shop's turntable: the shown ball's model and orbit turning slowly in a UI image, redrawn every
/// frame in which the image is on screen. It runs on real time, so it turns while the game is paused.
/// </summary>
public sealed class BallTurntable : Component
{
    private readonly Dictionary<Ball, GameObject> _stages = [];
    private SnapshotRenderer? _renderer;
    private Sprite? _sprite;
    private float _yaw = BallLooks.IconYaw;

    public BallShopManager Shop { get; set; } = null!;

    /// <summary>The image the turning ball is drawn into.</summary>
    public Image Target { get; set; } = null!;

    /// <summary>The picture's width and height in pixels.</summary>
    public int Size { get; set; } = 360;

    public float DegreesPerSecond { get; set; } = 40f;

    /// <summary>The turn the picture was last drawn at.</summary>
    public float Yaw => _yaw;

    protected override void Start()
    {
        _renderer = new SnapshotRenderer("Turntable", Size);
        _sprite = Sprite.Create(_renderer.Target);
        Target.Sprite = _sprite;
    }

    protected override void Update()
    {
        if (_renderer is null || !Target.GameObject.ActiveInHierarchy || Shop.ClickedBall is not { } ball)
            return;
        _yaw = (_yaw + DegreesPerSecond * Time.UnscaledDeltaTime) % 360f;
        _renderer.Render(StageOf(ball), _yaw);
    }

    private GameObject StageOf(Ball ball)
    {
        if (!_stages.TryGetValue(ball, out var stage))
        {
            stage = BallLooks.Stage(ball);
            _stages[ball] = stage;
        }
        return stage;
    }
}
