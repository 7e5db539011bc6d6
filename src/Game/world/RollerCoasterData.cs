using Rollway.Engine;

/// <summary>The references of a coaster ride, for the scene's own wiring.</summary>
public sealed class RollerCoasterData : Component
{
    /// <summary>The ride of the running scene: the first that woke.</summary>
    public static RollerCoasterData? instance { get; set; }

    public static bool animationstarted { get; set; }

    public GameObject? VCam { get; set; }

    public Transform? posBallCoaster { get; set; }

    public Transform? posBallAfterCoaster { get; set; }

    public Transform? position_for_cam { get; set; }

    public MeshRenderer? roller_ball { get; set; }

    protected override void Awake()
    {
        if (instance == null)
            instance = this;
    }
}
