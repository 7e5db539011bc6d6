using Rollway.Engine;
using Rollway.Engine.UI;

namespace Quenlo.Essentials.Audio;

/// <summary>
/// The settings panel: switches for sound effects, music and vibration, kept in the preference store
/// (1 on, 0 off) and applied to the two mixers' "Volume" (0 dB on, −80 dB off).
/// </summary>
public sealed class Settings : Component
{
    public const string VOLUME_PARAMETER = "Volume";

    public AudioMixer? musicMixer { get; set; }

    public AudioMixer? sfxMixer { get; set; }

    public Label? _gameVersion { get; set; }

    /// <summary>Index 0 is shown while the setting is off, index 1 while it is on.</summary>
    public GameObject[] MusicObjects { get; set; } = [];

    public GameObject[] SfxObjects { get; set; } = [];

    public GameObject[] HapticObjects { get; set; } = [];

    protected override void Start()
    {
        foreach (var key in new[] { PrefsManager.MUSIC, PrefsManager.SFX, AudioManager.HAPTIC_PREF })
        {
            if (!Prefs.HasKey(key))
                Prefs.SetInt(key, 1);
        }
        Recall(PrefsManager.SFX, SfxObjects, sfxMixer);
        Recall(PrefsManager.MUSIC, MusicObjects, musicMixer);
        Recall(AudioManager.HAPTIC_PREF, HapticObjects, null);
        if (_gameVersion != null)
            _gameVersion.Text = "v " + Device.Version;
    }

    public void SfxButton() => Toggle(PrefsManager.SFX, SfxObjects, sfxMixer);

    public void MusicButton() => Toggle(PrefsManager.MUSIC, MusicObjects, musicMixer);

    public void HapticButton() => Toggle(AudioManager.HAPTIC_PREF, HapticObjects, null);

    private void Toggle(string key, GameObject[] objects, AudioMixer? mixer)
    {
        var on = Prefs.GetInt(key, 0) != 0;
        Prefs.SetInt(key, on ? 0 : 1);
        Recall(key, objects, mixer);
    }

    private void Recall(string key, GameObject[] objects, AudioMixer? mixer)
    {
        var stored = Prefs.GetInt(key, 0);
        var on = stored != 0;
        if (objects.Length > 0)
        {
            objects[0]?.SetActive(!on);
            if (objects.Length > 1)
                objects[1]?.SetActive(on);
        }
        mixer?.SetFloat(VOLUME_PARAMETER, stored * 80f - 80f);
    }
}
