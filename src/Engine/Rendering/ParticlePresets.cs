namespace Rollway.Engine;

/// <summary>Ready-made looks for common effects; each sets up an emitter (not played until asked, unless looping).</summary>
public static class ParticlePresets
{
    /// <summary>A quick shower of hot sparks off a hit, along the object's up (the contact normal).</summary>
    public static ParticleEffect Spark(ParticleEffect e)
    {
        e.PlayOnAwake = false;
        e.BurstCount = 24;
        e.Duration = 0.3f;
        e.Lifetime = 0.45f;
        e.Speed = 7f;
        e.Spread = 70f;
        e.StartSize = 0.18f;
        e.Gravity = 1.2f;
        e.Drag = 1.5f;
        e.Additive = true;
        e.SizeOverLife = Curve.Linear(0f, 1f, 1f, 0.2f);
        e.ColorOverLife = new ColorGradient(
            new ColorKey(0f, new Color(1f, 1f, 0.75f)), new ColorKey(0.4f, new Color(1f, 0.65f, 0.15f)), new ColorKey(1f, new Color(1f, 0.25f, 0f, 0f)));
        return e;
    }

    /// <summary>Water thrown up and falling back (the ball dropping into water).</summary>
    public static ParticleEffect Splash(ParticleEffect e)
    {
        e.PlayOnAwake = false;
        e.BurstCount = 40;
        e.Duration = 0.2f;
        e.Lifetime = 0.9f;
        e.Speed = 8f;
        e.Spread = 35f;
        e.EmitterRadius = 0.6f;
        e.StartSize = 0.35f;
        e.Gravity = 1.6f;
        e.SizeOverLife = Curve.Linear(0f, 0.6f, 1f, 1.2f);
        e.ColorOverLife = ColorGradient.FadeOut(new Color(0.85f, 0.95f, 1f, 0.9f), 0.5f);
        return e;
    }

    /// <summary>Bright paper bits bursting up and fluttering down (the finish line).</summary>
    public static ParticleEffect Confetti(ParticleEffect e)
    {
        e.PlayOnAwake = false;
        e.BurstCount = 120;
        e.Duration = 2f;
        e.Lifetime = 3f;
        e.Speed = 14f;
        e.SpeedRandomness = 0.5f;
        e.Spread = 40f;
        e.StartSize = 0.3f;
        e.Gravity = 0.6f;
        e.Drag = 1.2f;
        e.SpinSpeed = 540f;
        e.MaxParticles = 300;
        e.Texture = GeneratedTextures.Square;
        e.Palette = [Color.FromHex("#FF4D6D"), Color.FromHex("#FFD23F"), Color.FromHex("#3BCEAC"), Color.FromHex("#4D96FF"), Color.FromHex("#B15EFF")];
        e.ColorOverLife = ColorGradient.FadeOut(Color.White, 0.8f);
        return e;
    }

    /// <summary>A looping glow of sparkles drawn in toward the object (the coin magnet's aura).</summary>
    public static ParticleEffect MagnetAura(ParticleEffect e)
    {
        e.PlayOnAwake = true;
        e.Looping = true;
        e.BurstCount = 0;
        e.RateOverTime = 40f;
        e.Duration = 1f;
        e.Lifetime = 0.6f;
        e.Speed = -4f;
        e.Spread = 180f;
        e.EmitterRadius = 2.6f;
        e.EmitFromShell = true;
        e.StartSize = 0.22f;
        e.Additive = true;
        e.WorldSpace = false;
        e.SizeOverLife = Curve.Linear(0f, 0.4f, 1f, 1f);
        e.ColorOverLife = new ColorGradient(
            new ColorKey(0f, new Color(0.4f, 0.8f, 1f, 0f)), new ColorKey(0.3f, new Color(0.5f, 0.85f, 1f, 0.9f)), new ColorKey(1f, new Color(1f, 1f, 1f, 0f)));
        return e;
    }

    /// <summary>A small glittering pop (a coin collected).</summary>
    public static ParticleEffect Sparkle(ParticleEffect e)
    {
        e.PlayOnAwake = false;
        e.BurstCount = 12;
        e.Duration = 0.2f;
        e.Lifetime = 0.5f;
        e.Speed = 3f;
        e.Spread = 180f;
        e.StartSize = 0.25f;
        e.Additive = true;
        e.SizeOverLife = Curve.Linear(0f, 1f, 1f, 0f);
        e.ColorOverLife = ColorGradient.FadeOut(new Color(1f, 0.9f, 0.4f), 0.3f);
        return e;
    }
}
