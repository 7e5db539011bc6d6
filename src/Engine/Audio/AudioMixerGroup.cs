namespace Rollway.Engine;

/// <summary>
/// A bus of a mixer that audio sources play into. Its volume, pitch and low-pass cut-off combine with
/// those of its parent groups up to the mixer's master group.
/// </summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, int index)
    {
        AudioMixer = mixer;
        Name = name;
        Parent = parent;
        Index = index;
    }

    public AudioMixer AudioMixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    internal int Index { get; }

    /// <summary>The group's setting now (a snapshot blend, or the value an exposed parameter was set to).</summary>
    public float GetValue(AudioMixerGroupParameter parameter) => AudioMixer.Current(Index, parameter);

    /// <summary>The group this one feeds: its parent, or for a master group the group its mixer outputs to.</summary>
    internal AudioMixerGroup? Next => Parent ?? AudioMixer.OutputAudioMixerGroup;

    /// <summary>Linear gain of this group and the groups it feeds.</summary>
    internal float ChainGain()
    {
        var gain = 1f;
        for (var g = this; g is not null; g = g.Next)
            gain *= AudioMixer.DecibelsToGain(g.GetValue(AudioMixerGroupParameter.Volume));
        return gain;
    }

    internal float ChainPitch()
    {
        var pitch = 1f;
        for (var g = this; g is not null; g = g.Next)
            pitch *= g.GetValue(AudioMixerGroupParameter.Pitch);
        return pitch;
    }

    internal float ChainCutoff()
    {
        var cutoff = AudioMixer.OpenCutoff;
        for (var g = this; g is not null; g = g.Next)
            cutoff = MathF.Min(cutoff, g.GetValue(AudioMixerGroupParameter.LowpassCutoff));
        return cutoff;
    }

    public override string ToString() => $"{AudioMixer.Name}/{Name}";
}
