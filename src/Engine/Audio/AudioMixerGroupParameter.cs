namespace Rollway.Engine;

/// <summary>The settings of a mixer group that snapshots store and exposed parameters reach.</summary>
public enum AudioMixerGroupParameter
{
    /// <summary>Attenuation in decibels: 0 leaves the sound as it is, -80 or less silences it.</summary>
    Volume,

    /// <summary>Playback speed factor of everything routed through the group.</summary>
    Pitch,

    /// <summary>Cut-off of a low-pass filter in hertz (22,000 lets everything through; lower muffles the sound).</summary>
    LowpassCutoff,
}
