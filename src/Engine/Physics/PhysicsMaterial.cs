namespace Rollway.Engine;

/// <summary>
/// Surface properties of a collider. Shared between colliders like an asset; a collider without one
/// uses <see cref="Default"/> (friction 0.6, bounciness 0, averaged). The solver has a single friction
/// coefficient per contact: it uses <see cref="DynamicFriction"/>.
/// </summary>
public sealed class PhysicsMaterial
{
    private float _dynamicFriction = 0.6f;
    private float _staticFriction = 0.6f;
    private float _bounciness;

    public PhysicsMaterial(string name = "Material")
    {
        Name = name;
    }

    /// <summary>The material of colliders that have none of their own. Treat it as read-only.</summary>
    public static PhysicsMaterial Default { get; } = new("Default");

    public string Name { get; set; }

    public float DynamicFriction
    {
        get => _dynamicFriction;
        set => _dynamicFriction = NonNegative(value);
    }

    public float StaticFriction
    {
        get => _staticFriction;
        set => _staticFriction = NonNegative(value);
    }

    /// <summary>Sets both frictions at once.</summary>
    public float Friction
    {
        get => _dynamicFriction;
        set => _dynamicFriction = _staticFriction = NonNegative(value);
    }

    /// <summary>0: no bounce; 1: a fully elastic bounce.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public PhysicsMaterialCombine FrictionCombine { get; set; }

    public PhysicsMaterialCombine BounceCombine { get; set; }

    internal static float CombineFriction(PhysicsMaterial a, PhysicsMaterial b) =>
        Combine(a.DynamicFriction, b.DynamicFriction, (PhysicsMaterialCombine)Math.Max((int)a.FrictionCombine, (int)b.FrictionCombine));

    internal static float CombineBounciness(PhysicsMaterial a, PhysicsMaterial b) =>
        Combine(a.Bounciness, b.Bounciness, (PhysicsMaterialCombine)Math.Max((int)a.BounceCombine, (int)b.BounceCombine));

    private static float Combine(float a, float b, PhysicsMaterialCombine mode) => mode switch
    {
        PhysicsMaterialCombine.Minimum => Math.Min(a, b),
        PhysicsMaterialCombine.Multiply => a * b,
        PhysicsMaterialCombine.Maximum => Math.Max(a, b),
        _ => (a + b) * 0.5f,
    };

    private static float NonNegative(float value) => float.IsFinite(value) ? Math.Max(0f, value) : 0f;
}
