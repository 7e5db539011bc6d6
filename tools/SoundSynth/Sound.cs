namespace Rollway.SoundSynth;

/// <summary>A finished sound: interleaved samples (at 44.1 kHz unless it says otherwise), and whether it is made to loop.</summary>
public sealed record Sound(string Name, int Channels, float[] Samples, bool Loop, int Rate = Track.Rate)
{
    public int Frames => Samples.Length / Channels;

    public double Seconds => Frames / (double)Rate;

    public static Sound Mono(string name, Track track, bool loop = false) => new(name, 1, track.Samples, loop);

    public static Sound Stereo(string name, Track left, Track right, bool loop = false)
    {
        var samples = new float[left.Length * 2];
        for (var i = 0; i < left.Length; i++)
        {
            samples[i * 2] = left.Samples[i];
            samples[i * 2 + 1] = right.Samples[i];
        }
        return new Sound(name, 2, samples, loop);
    }
}
