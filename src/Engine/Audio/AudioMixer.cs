namespace Rollway.Engine;

/// <summary>
/// A mixer: a tree of groups under "Master", snapshots of their settings, and exposed parameters
/// reached by name. A new mixer exposes "Volume" (the master volume in decibels) and starts on its
/// snapshot "Snapshot". Snapshot transitions move every setting toward the (weighted) target; a
/// parameter set with <see cref="SetFloat"/> keeps that value and ignores snapshots until
/// <see cref="ClearFloat"/>.
/// </summary>
public sealed class AudioMixer
{
    public const float SilentDecibels = -80f;
    public const float OpenCutoff = 22000f;
    internal const int ParametersPerGroup = 3;

    private readonly List<AudioMixerGroup> _groups = [];
    private readonly List<AudioMixerSnapshot> _snapshots = [];
    private readonly Dictionary<string, int> _exposed = new(StringComparer.Ordinal);
    private readonly List<float> _values = [];
    private readonly List<float> _overrides = [];
    private readonly List<bool> _overridden = [];
    private float[] _from = [];
    private float[] _to = [];
    private float _transitionTime;
    private float _transitionElapsed;
    private AudioMixerGroup? _output;

    public AudioMixer(string name)
    {
        Name = name;
        Master = AddGroupInternal("Master", null);
        ExposeParameter("Volume", Master, AudioMixerGroupParameter.Volume);
        AddSnapshot("Snapshot");
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>
    /// The group of another mixer that this mixer's master feeds (none: straight to the listener).
    /// A game can keep a mixer per kind of sound for the player's switches and blend all of them
    /// through the snapshots of one mixer above them.
    /// </summary>
    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => _output;
        set
        {
            for (var g = value; g is not null; g = g.Next)
            {
                if (g.AudioMixer == this)
                    throw new ArgumentException($"mixer {Name} cannot feed {value}: the sound would loop back into it", nameof(value));
            }
            _output = value;
        }
    }

    public IReadOnlyList<AudioMixerSnapshot> Snapshots => _snapshots;

    /// <summary>Real time by default, so that a paused game (time scale 0) can still blend to its paused sound.</summary>
    public AudioMixerUpdateMode UpdateMode { get; set; } = AudioMixerUpdateMode.UnscaledTime;

    /// <summary>A snapshot transition is under way.</summary>
    public bool IsTransitioning => _transitionElapsed < _transitionTime;

    /// <summary>Adds a group under <paramref name="parent"/> (the master group when null); every snapshot gets its current settings for it.</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (parent is not null && parent.AudioMixer != this)
            throw new ArgumentException($"group {parent} belongs to another mixer", nameof(parent));
        return AddGroupInternal(name, parent ?? Master);
    }

    private AudioMixerGroup AddGroupInternal(string name, AudioMixerGroup? parent)
    {
        var group = new AudioMixerGroup(this, name, parent, _groups.Count);
        _groups.Add(group);
        ReadOnlySpan<float> defaults = [0f, 1f, OpenCutoff];
        foreach (var value in defaults)
        {
            _values.Add(value);
            _overrides.Add(0f);
            _overridden.Add(false);
            foreach (var snapshot in _snapshots)
                snapshot.Values.Add(value);
        }
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.Find(g => g.Name == name);

    /// <summary>Adds a snapshot holding the mixer's current settings, to be changed with its setters.</summary>
    public AudioMixerSnapshot AddSnapshot(string name)
    {
        var snapshot = new AudioMixerSnapshot(this, name, [.. _values]);
        _snapshots.Add(snapshot);
        return snapshot;
    }

    public AudioMixerSnapshot? FindSnapshot(string name) => _snapshots.Find(s => s.Name == name);

    /// <summary>Makes <paramref name="parameter"/> of <paramref name="group"/> reachable by <paramref name="name"/>.</summary>
    public void ExposeParameter(string name, AudioMixerGroup group, AudioMixerGroupParameter parameter)
    {
        if (group.AudioMixer != this)
            throw new ArgumentException($"group {group} belongs to another mixer", nameof(group));
        _exposed[name] = Slot(group, parameter);
    }

    public IEnumerable<string> ExposedParameters => _exposed.Keys;

    /// <summary>Sets an exposed parameter; false (and no change) if the mixer exposes no such name.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!TryGetExposed(name, out var slot))
            return false;
        _overrides[slot] = Sanitize((AudioMixerGroupParameter)(slot % ParametersPerGroup), value);
        _overridden[slot] = true;
        return true;
    }

    /// <summary>Reads an exposed parameter's current value; false if the mixer exposes no such name.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (!TryGetExposed(name, out var slot))
        {
            value = 0f;
            return false;
        }
        value = _overridden[slot] ? _overrides[slot] : _values[slot];
        return true;
    }

    /// <summary>Hands an exposed parameter back to the snapshots.</summary>
    public bool ClearFloat(string name)
    {
        if (!TryGetExposed(name, out var slot))
            return false;
        _overridden[slot] = false;
        return true;
    }

    /// <summary>
    /// Blends to a weighted mix of snapshots over <paramref name="timeToReach"/> seconds. Weights are
    /// relative: each setting goes to the weighted average of the snapshots' values (weights 0.45 and
    /// 0.05 reach 90 % of the first snapshot's value plus 10 % of the second's).
    /// </summary>
    public void TransitionToSnapshots(AudioMixerSnapshot[] snapshots, float[] weights, float timeToReach) =>
        TransitionToSnapshots(snapshots.AsSpan(), weights.AsSpan(), timeToReach);

    public void TransitionToSnapshots(ReadOnlySpan<AudioMixerSnapshot> snapshots, ReadOnlySpan<float> weights, float timeToReach)
    {
        var count = Math.Min(snapshots.Length, weights.Length);
        var total = 0f;
        for (var i = 0; i < count; i++)
            total += Math.Max(0f, weights[i]);
        if (total <= 0f || !float.IsFinite(total))
            return;
        EnsureTransitionBuffers();
        for (var slot = 0; slot < _values.Count; slot++)
        {
            var blended = 0f;
            for (var i = 0; i < count; i++)
            {
                if (snapshots[i] is { } snapshot && snapshot.AudioMixer == this)
                    blended += snapshot.Values[slot] * Math.Max(0f, weights[i]) / total;
            }
            _from[slot] = _values[slot];
            _to[slot] = blended;
        }
        _transitionTime = Math.Max(0f, timeToReach);
        _transitionElapsed = 0f;
        if (_transitionTime <= 0f || !Runtime.HasCurrent)
            Advance(float.PositiveInfinity);
        else
            Runtime.Current.Audio.Track(this);
    }

    private void EnsureTransitionBuffers()
    {
        if (_from.Length == _values.Count)
            return;
        _from = new float[_values.Count];
        _to = new float[_values.Count];
    }

    /// <summary>Moves the running transition on; false once it has reached its target.</summary>
    internal bool Advance(float deltaTime)
    {
        if (_to.Length != _values.Count)
            return false;
        _transitionElapsed = Math.Min(_transitionTime, _transitionElapsed + deltaTime);
        // Frame times are floats: a transition within a microsecond of its end has ended.
        var t = _transitionTime > 0f && _transitionElapsed < _transitionTime - 1e-5f ? _transitionElapsed / _transitionTime : 1f;
        for (var slot = 0; slot < _values.Count; slot++)
            _values[slot] = t >= 1f ? _to[slot] : _from[slot] + (_to[slot] - _from[slot]) * t;
        if (t < 1f)
            return true;
        _transitionTime = _transitionElapsed = 0f;
        return false;
    }

    internal float Current(int groupIndex, AudioMixerGroupParameter parameter)
    {
        var slot = groupIndex * ParametersPerGroup + (int)parameter;
        return _overridden[slot] ? _overrides[slot] : _values[slot];
    }

    internal int Slot(AudioMixerGroup group, AudioMixerGroupParameter parameter)
    {
        if (group.AudioMixer != this)
            throw new ArgumentException($"group {group} belongs to another mixer", nameof(group));
        return group.Index * ParametersPerGroup + (int)parameter;
    }

    internal bool TryGetExposed(string name, out int slot) => _exposed.TryGetValue(name, out slot);

    internal static float Sanitize(AudioMixerGroupParameter parameter, float value)
    {
        if (!float.IsFinite(value))
            value = parameter switch { AudioMixerGroupParameter.Volume => 0f, AudioMixerGroupParameter.Pitch => 1f, _ => OpenCutoff };
        return parameter switch
        {
            AudioMixerGroupParameter.Volume => Math.Clamp(value, SilentDecibels, 20f),
            AudioMixerGroupParameter.Pitch => Math.Clamp(value, 0.01f, 10f),
            _ => Math.Clamp(value, 10f, OpenCutoff),
        };
    }

    /// <summary>Decibels to a linear factor; -80 dB and below is silence.</summary>
    public static float DecibelsToGain(float decibels) => decibels <= SilentDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    public override string ToString() => Name;
}
