using Rollway.Engine;

/// <summary>
/// Spins a level's coins about the vertical and makes their shared material glint: one component
/// for all of them. The spin is the drawn models' (<see cref="MeshRenderer.SpinDegreesPerSecond"/>):
/// a coin's transform, and the pickup trigger on it, stay still, so the physics never takes a coin
/// for moved, and a coin costs no work per frame until it is drawn.
/// </summary>
public sealed class CoinSpinner : Component
{
    /// <summary>The objects that spin: each one's models turn about its vertical.</summary>
    public List<Transform> Coins { get; set; } = [];

    public float DegreesPerSecond { get; set; } = 150f;

    /// <summary>The coins' shared material, whose glow pulses.</summary>
    public Material? Material { get; set; }

    public Color BaseGlow { get; set; }

    public Color GlintGlow { get; set; }

    /// <summary>Glints per second.</summary>
    public float GlintRate { get; set; } = 0.8f;

    protected override void OnEnable() => SetSpin(DegreesPerSecond);

    protected override void OnDisable() => SetSpin(0f);

    private void SetSpin(float degreesPerSecond)
    {
        var coins = Coins;
        for (var i = 0; i < coins.Count; i++)
        {
            var coin = coins[i];
            if (coin == null)
                continue;
            foreach (var renderer in coin.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                renderer.SpinDegreesPerSecond = degreesPerSecond;
                renderer.SpinPivot = coin;
            }
        }
    }

    protected override void Update()
    {
        if (Material is { } material)
        {
            // A short bright flash once a cycle, like light catching metal.
            var phase = (float)(Time.Time * GlintRate % 1.0);
            var flash = MathF.Max(0f, 1f - MathF.Abs(phase - 0.5f) * 8f);
            material.Emission = Color.Lerp(BaseGlow, GlintGlow, flash * flash);
        }
    }
}
