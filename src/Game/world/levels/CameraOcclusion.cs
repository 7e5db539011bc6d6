using System.Numerics;
using Rollway.Engine;

/// <summary>
/// Fades out the level's objects that come between the main camera and the ball (a coin arc, a
/// crate, a post), so they never fill the lens; they fade back in once the view is clear. A fading
/// object draws with its own copy of its material, and goes back to the shared one when clear.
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

    [NotCopied] private Material?[] _shared = [];

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        var ball = ScriptDepot.Main?.PlayerReference;
        if (camera == null || ball == null)
            return;
        var eye = camera.Transform.Position;
        var target = ball.Transform.Position;
        var step = FadeRate * Time.UnscaledDeltaTime;
        if (_shared.Length != Renderers.Count)
            _shared = new Material?[Renderers.Count];
        for (var i = 0; i < Renderers.Count; i++)
        {
            var renderer = Renderers[i];
            if (renderer == null || !renderer.GameObject.ActiveInHierarchy)
                continue;
            var radius = i < Radii.Count ? Radii[i] : 0.5f;
            var wanted = InTheWay(eye, target, renderer.Transform.Position, radius) ? FadedAlpha : 1f;
            var current = renderer.SharedMaterial?.BaseColor.A ?? 1f;
            if (current == wanted || renderer.SharedMaterial is null)
                continue;
            _shared[i] ??= renderer.SharedMaterial;
            var material = renderer.Material!;
            var alpha = MoveTowards(current, wanted, step);
            material.BaseColor = material.BaseColor with { A = alpha };
            if (alpha >= 1f)
            {
                renderer.SharedMaterial = _shared[i];
                _shared[i] = null;
            }
        }
    }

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
        return Vector3.DistanceSquared(center, closest) < (radius + 0.35f) * (radius + 0.35f);
    }

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
