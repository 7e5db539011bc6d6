using Rollway.Engine;

namespace Quenlo.Essentials.Audio;

/// <summary>
/// Points the sound zone on its object at the mix of the scene it wakes up in: the mixer whose
/// snapshots the scene's mixer manager blends, its snapshot <see cref="InnerSnapshot"/> inside and
/// the normal sound outside. Level files are built once and copied into each attempt's scene, so a
/// zone from a file cannot hold a mixer of its own.
/// </summary>
public sealed class SceneMixLink : Component
{
    public string InnerSnapshot { get; set; } = "";

    protected override void Awake()
    {
        if (GetComponent<SnapshotBlend>() is not { } zone)
            return;
        // A scene without the game's mix (a tool, a test) keeps a silent zone.
        if (ManagerOfScene()?.DefaultSnapshot is not { } normal)
            return;
        zone.audioMixer = normal.AudioMixer;
        zone.snapshots = [MixRules.Snapshot(normal.AudioMixer, InnerSnapshot, Log), normal];
    }

    // The next attempt's scene may be composed while this one still runs: the zone takes its own scene's mix.
    private AudioMixerManager? ManagerOfScene()
    {
        AudioMixerManager? any = null;
        foreach (var manager in FindObjectsOfType<AudioMixerManager>())
        {
            if (manager.GameObject.Scene == GameObject.Scene)
                return manager;
            any ??= manager;
        }
        return any;
    }
}
