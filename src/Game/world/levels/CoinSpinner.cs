using System.Numerics;
using Rollway.Engine;

/// <summary>
/// Spins a level's coins about the vertical and makes their shared material glint: one component
/// for all of them. Coins already collected (destroyed) are passed over.
/// </summary>
public sealed class CoinSpinner : Component
{
    public List<Transform> Coins { get; set; } = [];

    public float DegreesPerSecond { get; set; } = 150f;

    /// <summary>The coins' shared material, whose glow pulses.</summary>
    public Material? Material { get; set; }

    public Color BaseGlow { get; set; }

    public Color GlintGlow { get; set; }

    /// <summary>Glints per second.</summary>
    public float GlintRate { get; set; } = 0.8f;

    protected override void Update()
    {
        var step = DegreesPerSecond * Time.DeltaTime;
        var coins = Coins;
        for (var i = 0; i < coins.Count; i++)
        {
            var coin = coins[i];
            if (coin != null)
                coin.Rotate(Vector3.UnitY, step, Space.World);
        }
        if (Material is { } material)
        {
            // A short bright flash once a cycle, like light catching metal.
            var phase = (float)(Time.Time * GlintRate % 1.0);
            var flash = MathF.Max(0f, 1f - MathF.Abs(phase - 0.5f) * 8f);
            material.Emission = Color.Lerp(BaseGlow, GlintGlow, flash * flash);
        }
    }
}
