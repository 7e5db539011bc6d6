using Quenlo.Essentials.Audio;
using Rollway.Engine;

namespace Rollway.App.Scenes.Services;

/// <summary>
/// The game's music, created once per run and kept across scene changes so a change of scene is a
/// crossfade rather than a restart: the music mixer (whose "Volume" the settings switch "Music"
/// sets) and the player with its two decks. Scenes ask for their song with one call:
/// <see cref="PlayMenu"/> (the menu, boot and shop scenes) or <see cref="PlayLevel"/>.
/// </summary>
public static class GameMusic
{
    public const string ObjectName = "Music";

    /// <summary>The music player of the run, creating it (and its mixer) on the first call.</summary>
    public static MusicPlayer EnsureCreated(Runtime runtime)
    {
        foreach (var kept in runtime.Scenes.PersistentScene.RootObjects)
        {
            if (kept.Name == ObjectName && kept.GetComponent<MusicPlayer>() is { } existing)
                return existing;
        }
        var settings = MusicSettings.Load(runtime.Content, runtime.Log);
        var go = new GameObject(ObjectName);
        var player = go.AddComponent<MusicPlayer>();
        player.musicMixer = new AudioMixer("Music");
        // The "Music" switch as stored (on when never set), until a scene's settings take it over.
        player.musicMixer.SetFloat(Settings.VOLUME_PARAMETER, runtime.Prefs.GetInt(PrefsManager.MUSIC, 1) != 0 ? 0f : -80f);
        player.CrossfadeDuration = settings.CrossfadeSeconds;
        player.Volume = settings.Volume;
        go.AddComponent<Choice>().Settings = settings;
        EngineObject.DontDestroyOnLoad(go);
        return player;
    }

    /// <summary>The designer's choice of songs for this run.</summary>
    public static MusicSettings SettingsOf(MusicPlayer player) => player.GetComponent<Choice>()?.Settings ?? new MusicSettings();

    /// <summary>Starts reading the menu song on a worker thread, so that <see cref="PlayMenu"/> a few frames later does not wait for the file.</summary>
    public static void PrefetchMenu(Runtime runtime) => runtime.Content.Prefetch<AudioClip>(SettingsOf(EnsureCreated(runtime)).Menu);

    /// <summary>Crossfades to the menu song.</summary>
    public static void PlayMenu(Runtime runtime)
    {
        var player = EnsureCreated(runtime);
        Play(runtime, player, SettingsOf(player).Menu);
    }

    /// <summary>Crossfades to the song of a level (the bonus song on a bonus level).</summary>
    public static void PlayLevel(Runtime runtime, int levelNumber, bool bonus)
    {
        var player = EnsureCreated(runtime);
        Play(runtime, player, SettingsOf(player).ForLevel(levelNumber, bonus));
    }

    /// <summary>
    /// Reads a level's song ahead of play on a worker thread (a song file takes a moment to read), so
    /// the crossfade into it starts on the very frame play does.
    /// </summary>
    public static void PreloadLevel(Runtime runtime, int levelNumber, bool bonus)
    {
        var player = EnsureCreated(runtime);
        runtime.Content.Prefetch<AudioClip>(SettingsOf(player).ForLevel(levelNumber, bonus));
    }

    private static void Play(Runtime runtime, MusicPlayer player, string path)
    {
        var clip = runtime.Content.Load<AudioClip>(path);
        if (clip is null)
        {
            runtime.Log.Warning($"The song {path} is missing; the music goes on as it was");
            return;
        }
        player.Play(clip);
    }

    /// <summary>Keeps the run's music settings beside its player.</summary>
    private sealed class Choice : Component
    {
        public MusicSettings Settings { get; set; } = new();
    }
}
