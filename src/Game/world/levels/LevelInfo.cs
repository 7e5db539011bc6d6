using System.Numerics;
using Rollway.Engine;

/// <summary>On a built level's root: what the level is, its coins and lifts, and the route the autopilot follows.</summary>
public sealed class LevelInfo : Component
{
    /// <summary>The resource path the level was read from.</summary>
    public string Source { get; set; } = "";

    public string LevelName { get; set; } = "";

    /// <summary>Seconds a player who knows the level takes.</summary>
    public float Par { get; set; }

    public int CoinCount { get; set; }

    public RoutePoint[] Route { get; set; } = [];

    /// <summary>The lifts in file order; route points name them by 1-based number.</summary>
    public LiftMotion[] Lifts { get; set; } = [];

    /// <summary>The finish line's middle, in world space.</summary>
    public Vector3 Finish => _finish != null ? _finish.Position : Transform.Position;

    public Transform? FinishPoint
    {
        get => _finish;
        set => _finish = value;
    }

    private Transform? _finish;
}
