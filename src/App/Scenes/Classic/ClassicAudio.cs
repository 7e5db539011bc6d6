using Quenlo.Essentials.Audio;
using Rollway.Engine;

namespace Rollway.App.Scenes.Classic;

/// <summary>
/// The scene's sound: the audio manager with the game's sound list, the music, the two mixers the
/// settings switch and the game mixer above them whose snapshots the mixer manager blends (the
/// paused and the hit sound). The rolling loop travels with the ball; the scene hands it to the manager.
/// </summary>
public static class ClassicAudio
{
    /// <summary>The sounds the game asks for by name, and how long each one vibrates (0: never).</summary>
    private static readonly (string Name, long HapticMilliseconds)[] SoundList =
    [
        (AUDIO.CLICK, 0), (AUDIO.PICKUP, 0), (AUDIO.JUMP, 40), (AUDIO.AIR_TIME, 0), (AUDIO.CHECKPOINT, 30),
        (AUDIO.END, 60), (AUDIO.LOSE, 120), (AUDIO.NO_MORE_LIFE, 200), (AUDIO.WATER, 80), (AUDIO.BEACH, 80),
        (AUDIO.FENCE, 25), (AUDIO.METAL, 25), (AUDIO.POOKIE, 25), (AUDIO.BOX, 25), (AUDIO.WOOD_HIT, 25),
    ];

    public sealed record Mixers(AudioMixer Music, AudioMixer Sfx, AudioMixer Game, AudioMixerManager Manager, MixRules Rules);

    public static (AudioManager Manager, Mixers Mixers) Build(ContentLoader content, Logger log)
    {
        var go = new GameObject("Audio Manager");
        var manager = go.AddComponent<AudioManager>();
        var mixerManager = go.AddComponent<AudioMixerManager>();
        var mixers = BuildMixers(content, log, mixerManager);
        var rules = mixers.Rules;
        mixerManager.DefaultSnapshot = MixRules.Snapshot(mixers.Game, "Default", log);
        mixerManager.DefaultDuration = rules.DefaultDuration;
        mixerManager.HitSnapshot = MixRules.Snapshot(mixers.Game, "Hit", log);
        mixerManager.HitDuration = rules.HitDuration;
        mixerManager.PausedSnapshot = MixRules.Snapshot(mixers.Game, "Paused", log);
        mixerManager.PausedDuration = rules.PausedDuration;
        mixerManager.UnpausedSnapshot = MixRules.Snapshot(mixers.Game, "Unpaused", log);
        mixerManager.UnpausedDuration = rules.UnpausedDuration;

        var sfx = go.AddComponent<AudioSource>();
        sfx.PlayOnAwake = false;
        sfx.OutputAudioMixerGroup = mixers.Sfx.Master;
        manager.m_sfxAudioSource = sfx;

        var music = go.AddComponent<AudioSource>();
        music.Clip = content.Load<AudioClip>("Sounds/Music");
        music.Loop = true;
        music.Volume = 0.45f;
        music.PlayOnAwake = true;
        music.OutputAudioMixerGroup = mixers.Music.Master;
        manager.m_musicAudioSource = music;

        foreach (var (name, haptic) in SoundList)
        {
            var clip = content.Load<AudioClip>("Sounds/" + name);
            if (clip is null)
                continue;
            manager.audio_Clips.Add(new AudioManager.Audio_Clip { Name = name, Clip = clip, AllowHaptic = haptic > 0, Haptic = haptic });
        }
        return (manager, mixers);
    }

    private static Mixers BuildMixers(ContentLoader content, Logger log, AudioMixerManager manager)
    {
        var rules = content.Load<MixRules>(MixRules.ContentPath) ?? new MixRules();
        var game = rules.Build("Game", log);
        var music = new AudioMixer("Music") { OutputAudioMixerGroup = game.FindGroup("Music") };
        var sfx = new AudioMixer("Sfx") { OutputAudioMixerGroup = game.FindGroup("Effects") };
        return new Mixers(music, sfx, game, manager, rules);
    }
}
