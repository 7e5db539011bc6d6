using Rollway.Engine;

/// <summary>
/// Makes the catalogue's looks ahead of their first use, one ball a frame with the selected ball first,
/// so that no frame pays for all of them: the loading screen keeps moving while they are made. Frames
/// that build a scene in the background are left to that build. It survives scene changes and goes
/// away once every ball is dressed; a ball asked for before its turn is dressed on the spot.
/// </summary>
public sealed class BallDresser : Component
{
    private readonly List<Ball> _balls = [];
    private int _next;

    /// <summary>Starts dressing <paramref name="balls"/> from the next frame, the one named <paramref name="first"/> (if any) before the others.</summary>
    public static BallDresser Begin(IReadOnlyList<Ball> balls, string? first)
    {
        var go = new GameObject("Ball Dresser");
        DontDestroyOnLoad(go);
        var dresser = go.AddComponent<BallDresser>();
        foreach (var ball in balls)
        {
            if (ball.Name == first)
                dresser._balls.Insert(0, ball);
            else
                dresser._balls.Add(ball);
        }
        return dresser;
    }

    /// <summary>True once every ball has its model (an icon may still be drawing on a worker thread).</summary>
    public bool Done => _next >= _balls.Count;

    protected override void Update()
    {
        while (_next < _balls.Count && _balls[_next].IsDressed)
            _next++;
        if (Done)
        {
            Destroy(GameObject);
            return;
        }
        if (!Scenes.IsBuilding)
            _balls[_next++].EnsureDressed();
    }
}
