using Quenlo.Essentials.Audio;
using Rollway.App.Scenes.Services;
using Rollway.Engine;

namespace Rollway.App.Scenes.Classic;

/// <summary>
/// The scene's sound: the audio manager with the game's sound list, and the two mixers the settings
/// switch (the music's is the run's music player's). The rolling loop travels with the ball; the
/// scene hands it to the manager. Which song plays follows the game's states (see the classic scene).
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

    public sealed record Mixers(AudioMixer Music, AudioMixer Sfx);

    public static (AudioManager Manager, Mixers Mixers) Build(Runtime runtime)
    {
        var content = runtime.Content;
        // The music outlives the scene (a change of level or screen crossfades it): its mixer is the player's.
        var music = GameMusic.EnsureCreated(runtime);
        var mixers = new Mixers(music.musicMixer!, new AudioMixer("Sfx"));
        var go = new GameObject("Audio Manager");
        var manager = go.AddComponent<AudioManager>();

        var sfx = go.AddComponent<AudioSource>();
        sfx.PlayOnAwake = false;
        sfx.OutputAudioMixerGroup = mixers.Sfx.Master;
        manager.m_sfxAudioSource = sfx;

        foreach (var (name, haptic) in SoundList)
        {
            var clip = content.Load<AudioClip>("Sounds/" + name);
            if (clip is null)
                continue;
            manager.audio_Clips.Add(new AudioManager.Audio_Clip { Name = name, Clip = clip, AllowHaptic = haptic > 0, Haptic = haptic });
        }
        return (manager, mixers);
    }
}
