using System.Numerics;
using Rollway.Engine;

/// <summary>
/// Fades out the level's objects that come between the main camera and the ball (a coin arc, a
/// crate, a post), so they never fill the lens; they fade back in once the view is clear. A fading
/// object draws with its own copy of its material, and goes back to the shared one when clear.
/// Objects that never move (coins) are filed by place once, and only those near the sight line are
/// looked at each frame, so a level's many coins cost what lies near the camera, not their number.
/// </summary>
public sealed class CameraOcclusion : Component
{
    /// <summary>Alpha of an object in the way.</summary>
    public const float FadedAlpha = 0.2f;

    /// <summary>Alpha change per second.</summary>
    public const float FadeRate = 6f;

    /// <summary>The objects that may come in the way, each with the radius it blocks.</summary>
    public List<MeshRenderer> Renderers { get; set; } = [];

    public List<float> Radii { get; set; } = [];

    /// <summary>Which of them never move; any not listed are taken to move and looked at every frame.</summary>
    public List<bool> Still { get; set; } = [];

    /// <summary>The side of a square of ground the still objects are filed by.</summary>
    private const float CellSize = 8f;

    /// <summary>How far from the sight line an object can block it, beyond its radius.</summary>
    private const float Margin = 0.35f;

    [NotCopied] private Material?[] _shared = [];
    [NotCopied] private Dictionary<(int X, int Z), List<int>>? _cells;
    [NotCopied] private readonly List<int> _moving = [];
    [NotCopied] private readonly List<int> _faded = [];
    [NotCopied] private int[] _seen = [];
    [NotCopied] private int _frame;
    [NotCopied] private float _reach;

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        var ball = ScriptDepot.Main?.PlayerReference;
        if (camera == null || ball == null)
            return;
        if (_cells is null || _shared.Length != Renderers.Count)
            FileStillOnes();
        var eye = camera.Transform.Position;
        var target = ball.Transform.Position;
        var step = FadeRate * Time.UnscaledDeltaTime;
        _frame++;
        foreach (var i in _moving)
            Look(i, eye, target, step);
        var (minX, minZ) = Cell(Vector3.Min(eye, target) - new Vector3(_reach));
        var (maxX, maxZ) = Cell(Vector3.Max(eye, target) + new Vector3(_reach));
        for (var x = minX; x <= maxX; x++)
        {
            for (var z = minZ; z <= maxZ; z++)
            {
                if (!_cells!.TryGetValue((x, z), out var cell))
                    continue;
                foreach (var i in cell)
                    Look(i, eye, target, step);
            }
        }
        // Faded objects the sight line has left behind fade back in.
        for (var k = _faded.Count - 1; k >= 0; k--)
        {
            var i = _faded[k];
            Look(i, eye, target, step);
            if (_shared[i] is null)
            {
                _faded[k] = _faded[^1];
                _faded.RemoveAt(_faded.Count - 1);
            }
        }
    }

    /// <summary>Files the still objects by the square of ground they stand on; the others are looked at every frame.</summary>
    private void FileStillOnes()
    {
        _shared = new Material?[Renderers.Count];
        _seen = new int[Renderers.Count];
        _cells = [];
        _moving.Clear();
        _faded.Clear();
        _reach = Margin;
        for (var i = 0; i < Renderers.Count; i++)
        {
            var renderer = Renderers[i];
            if (renderer == null)
                continue;
            if (i >= Still.Count || !Still[i])
            {
                _moving.Add(i);
                continue;
            }
            _reach = MathF.Max(_reach, RadiusOf(i) + Margin);
            var cell = Cell(renderer.Transform.Position);
            if (!_cells.TryGetValue(cell, out var list))
                _cells[cell] = list = [];
            list.Add(i);
        }
    }

    private void Look(int i, Vector3 eye, Vector3 target, float step)
    {
        if (_seen[i] == _frame)
            return;
        _seen[i] = _frame;
        var renderer = Renderers[i];
        if (renderer == null || !renderer.GameObject.ActiveInHierarchy)
            return;
        var wanted = InTheWay(eye, target, renderer.Transform.Position, RadiusOf(i)) ? FadedAlpha : 1f;
        var current = renderer.SharedMaterial?.BaseColor.A ?? 1f;
        if (current == wanted || renderer.SharedMaterial is null)
            return;
        if (_shared[i] is null)
        {
            _shared[i] = renderer.SharedMaterial;
            _faded.Add(i);
        }
        var material = renderer.Material!;
        var alpha = MoveTowards(current, wanted, step);
        material.BaseColor = material.BaseColor with { A = alpha };
        if (alpha >= 1f)
        {
            renderer.SharedMaterial = _shared[i];
            _shared[i] = null;
        }
    }

    private float RadiusOf(int i) => i < Radii.Count ? Radii[i] : 0.5f;

    private static (int X, int Z) Cell(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    /// <summary>True when a sphere at <paramref name="center"/> cuts the sight line from the eye to the ball (short of the ball).</summary>
    public static bool InTheWay(Vector3 eye, Vector3 ball, Vector3 center, float radius)
    {
        var line = ball - eye;
        var length = line.Length();
        if (length < 1e-4f)
            return false;
        var along = Vector3.Dot(center - eye, line / length);
        if (along <= 0f || along >= length - 0.8f)
            return false;
        var closest = eye + line / length * along;
        return Vector3.DistanceSquared(center, closest) < (radius + Margin) * (radius + Margin);
    }

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
