using static Rollway.SoundSynth.Shape;
using static Rollway.SoundSynth.Synth;

namespace Rollway.SoundSynth;

/// <summary>The ball's rolling rumble: a seamless loop, rendered on circular tracks so nothing jumps at the seam.</summary>
public static class Loops
{
    /// <summary>A ball rolling on a track: a warm low rumble that swells gently, with a little grit.</summary>
    public static Sound Rolling()
    {
        const double seconds = 2.0;
        const double crossfade = 0.25;
        var t = new Track(seconds, circular: true);

        // Brown noise, with the stretch past the end crossfaded into the start so the loop has no seam.
        var noise = new Noise(121);
        var raw = new double[t.Length + Track.ToIndex(crossfade)];
        var brown = 0.0;
        for (var i = 0; i < raw.Length; i++)
        {
            brown = brown * 0.996 + noise.Next() * 0.06;
            raw[i] = brown;
        }
        var fade = raw.Length - t.Length;
        for (var i = 0; i < t.Length; i++)
        {
            var a = i < fade ? i / (double)fade : 1.0;
            t.Samples[i] = (float)(i < fade ? raw[i] * Math.Sin(a * Math.PI / 2) + raw[t.Length + i] * Math.Cos(a * Math.PI / 2) : raw[i]);
        }
        Biquad.Apply(t, FilterKind.LowPass, 380, 1.1);

        // Swells and a hum at whole numbers of cycles per loop.
        for (var i = 0; i < t.Length; i++)
        {
            var phase = i / (double)t.Length;
            var swell = 0.8 + 0.12 * Math.Sin(2 * Math.PI * 8 * phase) + 0.08 * Math.Sin(2 * Math.PI * 3 * phase + 1);
            t.Samples[i] = (float)(t.Samples[i] * swell + 0.05 * swell * Math.Sin(2 * Math.PI * 110 * phase));
        }

        var grit = new Track(seconds, circular: true);
        var placement = new Noise(122);
        var gritNoise = new Noise(123);
        for (var i = 0; i < 90; i++)
        {
            NoiseBurst(grit, placement.Range(0, seconds), 0.01, gritNoise, Strike(0.0004, 0.0018), placement.Range(0.2, 1.0),
                FilterKind.BandPass, Constant(placement.Range(1800, 3200)), 1.5);
        }
        t.Normalize(-9);
        grit.Normalize(-24);
        t.Mix(grit);
        t.RemoveDc();
        t.Normalize(-6);
        return Sound.Mono("Rolling", t, loop: true);
    }
}
