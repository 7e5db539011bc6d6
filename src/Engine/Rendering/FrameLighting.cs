/*
 * Turns the scene's lighting state into plain vectors ready for upload as shader values. Gather
 * reads the world's settings, current quality preset, sun and blob shadow list, and overwrites the
 * fields. LitShader.SetFrame then copies them to its program, so Gather has to run first. One
 * instance can serve frame after frame, because the two shadow arrays are allocated once and
 * refilled.
 */
using System.Numerics;

namespace Rollway.Engine;

/// <summary>The lighting values of one frame, shared by every lit draw.</summary>
internal sealed class FrameLighting
{
    public Vector3 SunDirection;
    public Vector3 SunColor;
    public Vector3 AmbientSky;
    public Vector3 AmbientGround;
    public Vector3 CameraPosition;
    public Vector2 FogRange;
    public float Highlights;
    public Vector3 SkyTop;
    public Vector3 SkyHorizon;
    public Vector3 SkyBottom;
    /// <summary>
    /// Number of valid entries at the front of both shadow arrays; anything beyond it may be left
    /// over from an earlier Gather.
    /// </summary>
    public int ShadowCount;
    public readonly Vector4[] ShadowCasters = new Vector4[RenderWorld.MaxBlobShadows];
    public readonly Vector2[] ShadowParams = new Vector2[RenderWorld.MaxBlobShadows];

    /// <summary>Far enough that nothing is fogged.</summary>
    public static readonly Vector2 NoFog = new(1e9f, 2e9f);

    public void Gather(RenderWorld world, Vector3 cameraPosition)
    {
        var settings = world.Settings;
        var preset = world.CurrentPreset;
        // A sun component takes precedence over the settings. Intensity is folded into the colour,
        // so red 1 at intensity 0.68 is stored as 0.68.
        if (world.Sun is { } sun)
        {
            SunDirection = sun.Transform.Forward.Normalized();
            SunColor = Rgb(sun.Color) * sun.Intensity;
        }
        else
        {
            SunDirection = settings.SunDirection.Normalized();
            SunColor = Rgb(settings.SunColor) * settings.SunIntensity;
        }
        AmbientSky = Rgb(settings.AmbientSky);
        AmbientGround = Rgb(settings.AmbientGround);
        CameraPosition = cameraPosition;
        FogRange = settings.FogEnabled && preset.Fog ? new Vector2(settings.FogStart, settings.FogEnd) : NoFog;
        Highlights = preset.Highlights ? 1f : 0f;
        SkyTop = Rgb(settings.SkyTop);
        SkyHorizon = Rgb(settings.SkyHorizon);
        SkyBottom = Rgb(settings.SkyBottom);

        // Reset before the early return, otherwise a preset without blob shadows would keep the
        // previous count.
        ShadowCount = 0;
        if (!preset.BlobShadows)
            return;
        var shadows = world.Shadows;
        // A negative preset limit becomes 0 and a large one stops at the array length. With a
        // limit of 3 and five shadows, the first three in list order are kept.
        var most = Math.Clamp(preset.MaxShadows, 0, ShadowCasters.Length);
        for (var i = 0; i < shadows.Count && ShadowCount < most; i++)
        {
            var s = shadows[i];
            var p = s.Transform.Position;
            // The floors of 0.01 here and below keep radius and fade height above zero.
            ShadowCasters[ShadowCount] = new Vector4(p, MathF.Max(s.Radius, 0.01f));
            ShadowParams[ShadowCount] = new Vector2(MathUtil.Clamp01(s.Strength), MathF.Max(s.FadeHeight, 0.01f));
            ShadowCount++;
        }
    }

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
