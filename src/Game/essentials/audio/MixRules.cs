using System.Text.Json;
using Rollway.Engine;

namespace Quenlo.Essentials.Audio;

/// <summary>
/// The designer's mix: the groups of the game's top mixer, its snapshots (each a set of group
/// settings; a setting left out keeps the mixer's normal value), the blend times and how fast an
/// impact must be to count as a hard hit.
/// </summary>
public sealed class MixRules
{
    public const string ContentPath = "Sounds/Mix";

    /// <summary>The settings one snapshot gives one group.</summary>
    public sealed class GroupSettings
    {
        public float? Volume { get; set; }

        public float? Pitch { get; set; }

        public float? LowpassCutoff { get; set; }
    }

    /// <summary>Groups under the master group, by name.</summary>
    public string[] Groups { get; set; } = ["Music", "Effects"];

    /// <summary>Snapshot name to group name ("Master" or one of <see cref="Groups"/>) to settings.</summary>
    public Dictionary<string, Dictionary<string, GroupSettings>> Snapshots { get; set; } = [];

    public float DefaultDuration { get; set; } = 0.8f;

    public float HitDuration { get; set; } = 0.06f;

    public float PausedDuration { get; set; } = 0.4f;

    public float UnpausedDuration { get; set; } = 0.3f;

    /// <summary>Metres a second of impact speed from which a knock is a hard hit.</summary>
    public float HardHitSpeed { get; set; } = 7f;

    /// <summary>Reads the mix; a broken file is reported and the plain mix (no snapshot changes anything) is used.</summary>
    public static MixRules Read(string file, Logger log)
    {
        try
        {
            var rules = JsonSerializer.Deserialize(File.ReadAllText(file), DesignerJson.Default.MixRules) ?? new MixRules();
            rules.Groups ??= [];
            rules.Snapshots ??= [];
            return rules;
        }
        catch (JsonException e)
        {
            log.Error($"Mix {file} is not valid: {e.Message}; the game plays an unchanging mix");
            return new MixRules();
        }
    }

    /// <summary>Builds the top mixer with its groups and snapshots; settings for a group it does not have are reported and left out.</summary>
    public AudioMixer Build(string name, Logger log)
    {
        var mixer = new AudioMixer(name);
        foreach (var group in Groups)
        {
            if (mixer.FindGroup(group) is null)
                mixer.AddGroup(group);
        }
        foreach (var (snapshotName, groups) in Snapshots)
        {
            var snapshot = mixer.AddSnapshot(snapshotName);
            foreach (var (groupName, settings) in groups ?? [])
            {
                if (mixer.FindGroup(groupName) is not { } group)
                {
                    log.Error($"Mix snapshot {snapshotName} sets group {groupName}, which the mix does not have; ignored");
                    continue;
                }
                if (settings?.Volume is { } volume)
                    snapshot.SetValue(group, AudioMixerGroupParameter.Volume, volume);
                if (settings?.Pitch is { } pitch)
                    snapshot.SetValue(group, AudioMixerGroupParameter.Pitch, pitch);
                if (settings?.LowpassCutoff is { } cutoff)
                    snapshot.SetValue(group, AudioMixerGroupParameter.LowpassCutoff, cutoff);
            }
        }
        return mixer;
    }

    /// <summary>The named snapshot, or none with a warning.</summary>
    public static AudioMixerSnapshot? Snapshot(AudioMixer mixer, string name, Logger log)
    {
        var snapshot = mixer.FindSnapshot(name);
        if (snapshot is null)
            log.Warning($"Mix {mixer.Name} has no snapshot {name}; that change of sound is left out");
        return snapshot;
    }
}
