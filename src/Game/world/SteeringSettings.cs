using System.Numerics;
using Rollway.Engine;

/// <summary>
/// The player's steering settings, kept in the store: a sensitivity that scales every drag and key
/// push (1 when absent) and a switch that inverts left and right.
/// </summary>
public static class SteeringSettings
{
    public const string SENSITIVITY_PREF = "SteerSensitivity";
    public const string INVERT_PREF = "InvertSteering";
    public const float MinSensitivity = 0.5f;
    public const float MaxSensitivity = 2f;

    /// <summary>The stored sensitivity, kept within its range; a stored value that is no number reads as 1.</summary>
    public static float Sensitivity(PreferenceStore prefs)
    {
        var value = prefs.GetFloat(SENSITIVITY_PREF, 1f);
        return float.IsFinite(value) ? Math.Clamp(value, MinSensitivity, MaxSensitivity) : 1f;
    }

    public static void SetSensitivity(PreferenceStore prefs, float value) =>
        prefs.SetFloat(SENSITIVITY_PREF, float.IsFinite(value) ? Math.Clamp(value, MinSensitivity, MaxSensitivity) : 1f);

    public static bool Inverted(PreferenceStore prefs) => prefs.GetInt(INVERT_PREF, 0) != 0;

    public static void SetInverted(PreferenceStore prefs, bool on) => prefs.SetInt(INVERT_PREF, on ? 1 : 0);

    /// <summary>What a steering input is multiplied by, per axis (x right, y forward).</summary>
    public static Vector2 Scale(PreferenceStore prefs)
    {
        var sensitivity = Sensitivity(prefs);
        return new Vector2(Inverted(prefs) ? -sensitivity : sensitivity, sensitivity);
    }
}
