namespace Rollway.Engine;

/// <summary>A stored set of a mixer's settings that the mixer can blend to over time.</summary>
public sealed class AudioMixerSnapshot
{
    internal AudioMixerSnapshot(AudioMixer mixer, string name, List<float> values)
    {
        AudioMixer = mixer;
        Name = name;
        Values = values;
    }

    public AudioMixer AudioMixer { get; }

    public string Name { get; }

    /// <summary>One value per group and parameter, laid out like the mixer's own.</summary>
    internal List<float> Values { get; }

    public float GetValue(AudioMixerGroup group, AudioMixerGroupParameter parameter) => Values[AudioMixer.Slot(group, parameter)];

    public void SetValue(AudioMixerGroup group, AudioMixerGroupParameter parameter, float value) =>
        Values[AudioMixer.Slot(group, parameter)] = AudioMixer.Sanitize(parameter, value);

    /// <summary>Sets the value of an exposed parameter in this snapshot; false if the mixer exposes no such name.</summary>
    public bool SetFloat(string exposedName, float value)
    {
        if (!AudioMixer.TryGetExposed(exposedName, out var slot))
            return false;
        Values[slot] = AudioMixer.Sanitize((AudioMixerGroupParameter)(slot % AudioMixer.ParametersPerGroup), value);
        return true;
    }

    /// <summary>Blends the mixer to this snapshot over <paramref name="timeToReach"/> seconds.</summary>
    public void TransitionTo(float timeToReach)
    {
        var self = this;
        var weight = 1f;
        AudioMixer.TransitionToSnapshots(new ReadOnlySpan<AudioMixerSnapshot>(ref self), new ReadOnlySpan<float>(ref weight), timeToReach);
    }

    public override string ToString() => $"{AudioMixer.Name}/{Name}";
}
