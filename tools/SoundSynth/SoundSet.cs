namespace Rollway.SoundSynth;

/// <summary>Every sound of the game, by file name (content/Sounds/{name}.wav, loaded as "Sounds/{name}").</summary>
public static class SoundSet
{
    /// <summary>The effects and the rolling loop: short enough to render in a moment.</summary>
    public static readonly IReadOnlyList<(string Name, Func<Sound> Make)> Effects =
    [
        ("Click", SoundSynth.Effects.Click),
        ("Pickup", SoundSynth.Effects.Pickup),
        ("Jump", SoundSynth.Effects.Jump),
        ("Air Time", SoundSynth.Effects.AirTime),
        ("Checkpoint", SoundSynth.Effects.Checkpoint),
        ("End", SoundSynth.Effects.End),
        ("Lose", SoundSynth.Effects.Lose),
        ("NoMoreLife", SoundSynth.Effects.NoMoreLife),
        ("Water", SoundSynth.Effects.Water),
        ("Beach", SoundSynth.Effects.Beach),
        ("Fence", SoundSynth.Effects.Fence),
        ("Metal", SoundSynth.Effects.Metal),
        ("Pookie", SoundSynth.Effects.Pookie),
        ("Box", SoundSynth.Effects.Box),
        ("Wood Hit", SoundSynth.Effects.WoodHit),
        ("Rolling", Loops.Rolling),
    ];

    /// <summary>Every sound: the effects, then the songs.</summary>
    public static readonly IReadOnlyList<(string Name, Func<Sound> Make)> All =
        [.. Effects, .. Songs.All.Select(song => (song.Name, (Func<Sound>)(() => Songs.Render(song))))];

    /// <summary>Whether the named sound is made to loop (a song or the rolling rumble).</summary>
    public static bool IsLoop(string name) => name == "Rolling" || Songs.All.Any(s => s.Name == name);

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
    public static byte[] Encode(Sound sound) => Engine.WavFile.Encode(sound.Samples, sound.Channels, sound.Rate);
}
