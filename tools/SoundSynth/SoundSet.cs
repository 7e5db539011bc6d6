namespace Rollway.SoundSynth;

/// <summary>Every sound of the game, by file name (content/Sounds/{name}.wav, loaded as "Sounds/{name}").</summary>
public static class SoundSet
{
    public static readonly IReadOnlyList<(string Name, Func<Sound> Make)> All =
    [
        ("Click", Effects.Click),
        ("Pickup", Effects.Pickup),
        ("Jump", Effects.Jump),
        ("Air Time", Effects.AirTime),
        ("Checkpoint", Effects.Checkpoint),
        ("End", Effects.End),
        ("Lose", Effects.Lose),
        ("NoMoreLife", Effects.NoMoreLife),
        ("Water", Effects.Water),
        ("Beach", Effects.Beach),
        ("Fence", Effects.Fence),
        ("Metal", Effects.Metal),
        ("Pookie", Effects.Pookie),
        ("Box", Effects.Box),
        ("Wood Hit", Effects.WoodHit),
        ("Rolling", Loops.Rolling),
        ("Music", Loops.Music),
    ];

    public static Sound Make(string name)
    {
        foreach (var (n, make) in All)
        {
            if (n == name)
                return make();
        }
        throw new ArgumentException($"no sound named '{name}'", nameof(name));
    }

    /// <summary>The WAV file bytes of a sound.</summary>
    public static byte[] Encode(Sound sound) => Engine.WavFile.Encode(sound.Samples, sound.Channels, Track.Rate);
}
