/*
 * Builds the one-shot effects by layering tones, FM notes and filtered noise into a Track, then
 * passing it to Finish for reverb, clean-up and levelling. Times are in seconds and pitches in
 * hertz, and pitch, envelope and filter cut-off are functions of the time since the layer began.
 * Because Finish sets the final peak, the amplitudes in a method matter only relative to one
 * another. Noise sources have fixed seeds, so a layer's character depends on its seed and on the
 * order of draws from it. Brass and Bounce are shared voices for End and Pookie.
 */
using static Rollway.SoundSynth.Shape;
using static Rollway.SoundSynth.Synth;

namespace Rollway.SoundSynth;

/// <summary>The game's one-shot sound effects, each a few layered notes and noises.</summary>
public static class Effects
{
    /// <summary>Peak level of the effects: loud, with headroom for the 16-bit rounding.</summary>
    private const double PeakDecibels = -1.5;

    /// <summary>
    /// Turns a raw mix into a finished Sound. A reverb of 0, the default, leaves the track dry, and
    /// room then has no effect.
    /// </summary>
    private static Sound Finish(string name, Track track, double reverb = 0, double room = 0.6)
    {
        if (reverb > 0)
            Reverb.Apply(track, reverb, room);
        track.RemoveDc();
        track.FadeEdges();
        // Normalizing comes last because reverb, offset removal and fading all change the peak;
        // -1.5 dB is about 0.84 of full scale.
        track.Normalize(PeakDecibels);
        return Sound.Mono(name, track);
    }

    /// <summary>A crisp, short UI tick.</summary>
    public static Sound Click()
    {
        var t = new Track(0.09);
        Tone(t, 0, 0.06, Glide(2100, 1300, 0.03), Strike(0.0008, 0.012), 0.7);
        Tone(t, 0, 0.06, Glide(760, 520, 0.04), Strike(0.001, 0.016), 0.45, Wave.Triangle);
        NoiseBurst(t, 0, 0.02, new Noise(11), Strike(0.0003, 0.003), 0.35, FilterKind.HighPass, Constant(3500));
        return Finish("Click", t);
    }

    /// <summary>The coin: a bright two-note chime rising a fourth.</summary>
    public static Sound Pickup()
    {
        var t = new Track(0.5);
        var b5 = Note("B5");
        var e6 = Note("E6");
        // Each pair is a harmonic and its amplitude. Dividing the decay by the harmonic makes
        // higher ones die sooner: 0.11 s for the first, 0.055 s for the second.
        foreach (var (f, a) in new[] { (1.0, 0.5), (2.0, 0.12), (3.0, 0.1) })
        {
            Tone(t, 0, 0.085, b5 * f, Adsr(0.002, 0.03, 0.7, 0.02, 0.07), a);
            // Starts at 0.075, 10 ms before the first note's tone ends, so the two overlap without
            // a gap.
            Tone(t, 0.075, 0.42, e6 * f, Strike(0.002, 0.11 / f), a * 1.1);
        }
        // Slightly above the second harmonic, so the two beat against each other at about 6.6 Hz
        // and add shimmer.
        Tone(t, 0.075, 0.3, e6 * 2.005, Strike(0.004, 0.06), 0.05);
        return Finish("Pickup", t, reverb: 0.12, room: 0.5);
    }

    /// <summary>A springy take-off: a rising whoop over a soft push-off thump.</summary>
    public static Sound Jump()
    {
        var t = new Track(0.38);
        var rise = Glide(190, 760, 0.24);
        Tone(t, 0, 0.36, rise, Adsr(0.006, 0.05, 0.75, 0.12, 0.2), 0.55);
        // Doubling the same glide keeps this layer exactly an octave above the main one throughout
        // the rise.
        Tone(t, 0, 0.36, x => rise(x) * 2, Adsr(0.006, 0.05, 0.6, 0.1, 0.18), 0.12, Wave.Triangle);
        Tone(t, 0, 0.09, Glide(130, 55, 0.07), Strike(0.002, 0.03), 0.5);
        NoiseBurst(t, 0, 0.3, new Noise(23), Adsr(0.04, 0.08, 0.4, 0.1, 0.15), 0.1, FilterKind.BandPass, Glide(1500, 4500, 0.25), 1.2);
        return Finish("Jump", t, reverb: 0.08, room: 0.4);
    }

    /// <summary>Flying: a rising and falling whoosh with a sparkling arpeggio.</summary>
    public static Sound AirTime()
    {
        var t = new Track(1.1);
        // The sweep climbs from 350 to 2800 Hz in 0.45 s, then falls to 700 by 0.95 s, where Min
        // holds it. Powers make it even in pitch: halfway up, it is at about 990 Hz. The ".0"
        // matters, since 700 / 2800 in integers would be 0.
        var sweep = (Func<double, double>)(x => x < 0.45 ? 350 * Math.Pow(2800 / 350.0, x / 0.45) : 2800 * Math.Pow(700 / 2800.0, Math.Min(1, (x - 0.45) / 0.5)));
        NoiseBurst(t, 0, 1.05, new Noise(31), Adsr(0.3, 0.25, 0.6, 0.4, 0.55), 0.9, FilterKind.BandPass, sweep, 1.6);
        NoiseBurst(t, 0, 1.05, new Noise(32), Adsr(0.35, 0.2, 0.5, 0.4, 0.55), 0.35, FilterKind.LowPass, Constant(500));
        string[] sparkle = ["C6", "E6", "G6", "C7", "E7"];
        // Notes start 75 ms apart, from 0.12 to 0.42 s, while the whoosh is still rising.
        for (var i = 0; i < sparkle.Length; i++)
        {
            var f = Note(sparkle[i]);
            Tone(t, 0.12 + i * 0.075, 0.4, f, Strike(0.002, 0.09), 0.16);
            Tone(t, 0.12 + i * 0.075, 0.2, f * 3, Strike(0.001, 0.03), 0.03);
        }
        return Finish("Air Time", t, reverb: 0.3, room: 0.7);
    }

    /// <summary>A checkpoint: a quick rising chime arpeggio ending on a held bell.</summary>
    public static Sound Checkpoint()
    {
        var t = new Track(1.2);
        string[] notes = ["G5", "C6", "E6", "G6"];
        for (var i = 0; i < notes.Length; i++)
        {
            var f = Note(notes[i]);
            var last = i == notes.Length - 1;
            // The fading modulation gives each note a bright strike that mellows. The last one
            // rings longer as the held bell.
            Fm(t, i * 0.085, last ? 1.1 : 0.5, f, 2, x => 1.6 * Math.Exp(-x / 0.08), Strike(0.002, last ? 0.32 : 0.16), 0.32);
            Tone(t, i * 0.085, last ? 1.0 : 0.4, f * 2, Strike(0.002, 0.08), 0.06);
        }
        // Starts with the last bell, at 3 × 0.085 s, so it must move if the spacing or number of
        // notes changes.
        Fm(t, 0.255, 0.9, Note("C6"), 1, x => 0.6 * Math.Exp(-x / 0.2), Strike(0.01, 0.3), 0.12);
        return Finish("Checkpoint", t, reverb: 0.22, room: 0.65);
    }

    /// <summary>The finish: a brassy "ta-da-da-daaa" fanfare over a chord and a cymbal swell.</summary>
    public static Sound End()
    {
        var t = new Track(2.4);
        (string Note, double At, double Length)[] fanfare = [("G4", 0, 0.12), ("C5", 0.13, 0.12), ("E5", 0.26, 0.12), ("G5", 0.4, 1.6)];
        foreach (var (name, at, length) in fanfare)
            Brass(t, at, length, Note(name), 0.34, vibrato: length > 1);
        // The chord, the thump and the cymbal below all start at 0.4 s, together with the
        // fanfare's long G5; they must move together.
        foreach (var name in new[] { "C4", "E4", "G4", "C5" })
            Brass(t, 0.4, 1.6, Note(name), 0.11, vibrato: false);
        Tone(t, 0.4, 0.5, Glide(120, 50, 0.25), Strike(0.002, 0.12), 0.55);
        NoiseBurst(t, 0.4, 1.9, new Noise(41), Strike(0.004, 0.5), 0.18, FilterKind.HighPass, Constant(6000));
        return Finish("End", t, reverb: 0.25, room: 0.7);
    }

    /// <summary>A brass-like note: a saw through a low-pass that opens with the attack.</summary>
    private static void Brass(Track t, double at, double length, double f, double amplitude, bool vibrato)
    {
        // Vibrato swings the pitch by 0.6 percent at 5.5 Hz. It is absent for the first 0.3 s and
        // reaches full depth at 0.6 s, so the attack stays in tune.
        Func<double, double> pitch = vibrato ? x => f * (1 + 0.006 * Math.Sin(2 * Math.PI * 5.5 * x) * Math.Min(1, Math.Max(0, (x - 0.3) / 0.3))) : Constant(f);
        // The tone runs 0.25 s beyond the held length, leaving room for the 0.2 s release. Its
        // cut-off falls from 5.5f + 300 towards 1.5f + 300, so higher notes are brighter.
        Tone(t, at, length + 0.25, pitch, Adsr(0.012, 0.08, 0.8, 0.2, length), amplitude, Wave.Saw,
            x => f * (1.5 + 4 * Math.Exp(-x / 0.08)) + 300, 0.9);
    }

    /// <summary>Out of lives with a chance left: a sad descending "wah wah wah waaah".</summary>
    public static Sound Lose()
    {
        var t = new Track(1.8);
        (string Note, double At, double Length)[] notes = [("G4", 0, 0.28), ("F#4", 0.3, 0.28), ("F4", 0.6, 0.28), ("E4", 0.9, 0.75)];
        foreach (var (name, at, length) in notes)
        {
            var f = Note(name);
            var last = length > 0.5;
            // The last note fades in a vibrato over 0.2 s and sags slowly after 0.45 s. The short
            // ones hold steady for 0.18 s, then drop, reaching 2 percent flat at 0.28 s.
            Func<double, double> pitch = last
                ? x => f * (1 + 0.012 * Math.Sin(2 * Math.PI * 6 * x) * Math.Min(1, x / 0.2)) * (1 - 0.03 * Math.Max(0, x - 0.45))
                : x => f * (1 - 0.02 * Math.Max(0, x - 0.18) / 0.1);
            // The cut-off follows half a sine, from 350 up to 1750 Hz and back, which makes the
            // "wah"; on the last note it closes at 0.5 s and stays there. Short notes are held for
            // 0.25 s and released over 0.05 s, filling the 0.3 s between starts.
            Tone(t, at, length + (last ? 0.15 : 0.06), pitch, Adsr(0.02, 0.1, 0.75, last ? 0.12 : 0.05, length - (last ? 0 : 0.03)), 0.4, Wave.Saw,
                x => 350 + 1400 * Math.Sin(Math.PI * Math.Min(1, x / (last ? 0.5 : length))), 2.5);
        }
        return Finish("Lose", t, reverb: 0.18, room: 0.6);
    }

    /// <summary>No lives and no chance left: a falling minor arpeggio and a low, final "bwom".</summary>
    public static Sound NoMoreLife()
    {
        var t = new Track(2.2);
        string[] notes = ["C5", "G4", "Eb4", "C4"];
        for (var i = 0; i < notes.Length; i++)
        {
            var f = Note(notes[i]);
            // The cut-off follows the note at three times its pitch, so the four notes keep a
            // similar tone colour.
            Tone(t, i * 0.2, 0.6, f, Strike(0.005, 0.18), 0.35, Wave.Square, Constant(f * 3));
            Tone(t, i * 0.2, 0.6, f, Strike(0.005, 0.22), 0.25, Wave.Triangle);
        }
        // Enters at 0.8 s, where a fifth arpeggio note would fall, and sinks an octave. The next
        // layer shares its glide and envelope so that the two sound as one.
        Tone(t, 0.8, 1.3, Glide(98, 49, 0.9), Adsr(0.01, 0.2, 0.6, 0.6, 0.6), 0.6, Wave.Triangle, Constant(400));
        Tone(t, 0.8, 1.3, Glide(98, 49, 0.9), Adsr(0.01, 0.2, 0.6, 0.6, 0.6), 0.4);
        return Finish("NoMoreLife", t, reverb: 0.3, room: 0.75);
    }

    /// <summary>Falling into water: a splash whose brightness drops, a plop, and bubbles rising after.</summary>
    public static Sound Water()
    {
        var t = new Track(1.4);
        NoiseBurst(t, 0, 1.0, new Noise(51), Strike(0.004, 0.22), 0.9, FilterKind.LowPass, Glide(7000, 700, 0.6));
        NoiseBurst(t, 0.01, 1.1, new Noise(52), Strike(0.04, 0.35), 0.5, FilterKind.BandPass, Glide(1100, 350, 0.7), 0.8);
        Tone(t, 0, 0.12, Glide(180, 70, 0.09), Strike(0.002, 0.04), 0.6);
        var random = new Noise(53);
        for (var i = 0; i < 14; i++)
        {
            // The three draws must stay in this order, or the bubbles change. The latest possible
            // one ends at about 1.14 s, inside the 1.4 s track.
            var at = 0.12 + i * 0.07 + random.Range(0, 0.05);
            var f0 = random.Range(500, 1300);
            var length = random.Range(0.025, 0.06);
            // The pitch climbs to 2.6 times its start over the bubble's life, and the half-sine
            // envelope is zero at both ends, so no bubble clicks.
            Tone(t, at, length, x => f0 * (1 + 1.6 * x / length), x => Math.Sin(Math.PI * x / length), 0.13 * (1 - i / 18.0));
        }
        return Finish("Water", t, reverb: 0.1, room: 0.5);
    }

    /// <summary>Landing in sand: a soft low thud and a dry "pff" of grains.</summary>
    public static Sound Beach()
    {
        var t = new Track(0.65);
        Tone(t, 0, 0.3, Glide(95, 48, 0.12), Strike(0.003, 0.07), 0.9);
        NoiseBurst(t, 0, 0.5, new Noise(61), Strike(0.003, 0.1), 0.55, FilterKind.LowPass, Glide(2200, 600, 0.3));
        var grains = new Noise(62);
        // One noise source runs through the grains; a new one with the same seed for each would
        // repeat the same burst.
        var grainNoise = new Noise(63);
        for (var i = 0; i < 40; i++)
        {
            var at = grains.Range(0.02, 0.45);
            // Later grains are quieter: about 0.22 at 0.02 s but only 0.012 at 0.45 s.
            NoiseBurst(t, at, 0.012, grainNoise, Strike(0.0005, 0.002), 0.25 * Math.Exp(-at / 0.15), FilterKind.BandPass, Constant(grains.Range(2500, 5000)), 2);
        }
        return Finish("Beach", t);
    }

    /// <summary>Hitting a pipe rail: a ringing "tunk" of a hollow metal tube and a short rattle.</summary>
    public static Sound Fence()
    {
        var t = new Track(0.8);
        // Given a track first, Strike plays a set of modes, listed as frequency, amplitude and
        // decay. The 523.5 Hz mode sits 3.5 Hz above the first, so the ring wavers slowly.
        Strike(t, 0, 0.78, 0.001, (520, 0.5, 0.3), (1344, 0.3, 0.16), (2650, 0.18, 0.09), (3930, 0.1, 0.05), (523.5, 0.25, 0.35));
        NoiseBurst(t, 0, 0.03, new Noise(71), Strike(0.0005, 0.006), 0.6, FilterKind.HighPass, Constant(2000));
        var rattle = new Noise(72);
        // Multiplying the envelope by a 28 Hz swing between 0 and 1 chops the noise into roughly
        // ten pulses.
        NoiseBurst(t, 0.01, 0.35, rattle, x => Strike(0.002, 0.1)(x) * (0.5 + 0.5 * Math.Sin(2 * Math.PI * 28 * x)), 0.3, FilterKind.BandPass, Constant(1600), 1.5);
        return Finish("Fence", t, reverb: 0.08, room: 0.4);
    }

    /// <summary>A metal plate struck: bright inharmonic partials with slow beating.</summary>
    public static Sound Metal()
    {
        var t = new Track(1.3);
        const double f = 330;
        (double Ratio, double Amplitude, double Decay)[] modes = [(1, 0.45, 0.8), (2.76, 0.35, 0.45), (5.40, 0.25, 0.28), (8.93, 0.15, 0.16), (13.34, 0.08, 0.09)];
        foreach (var (ratio, amplitude, decay) in modes)
        {
            Tone(t, 0, 1.28, f * ratio, Strike(0.0008, decay), amplitude);
            // A quieter twin 1.7 Hz above each partial gives a beat about every 0.6 s, at the same
            // rate for high and low partials because the offset is in hertz, not a ratio.
            Tone(t, 0, 1.28, f * ratio + 1.7, Strike(0.0008, decay * 0.9), amplitude * 0.5);
        }
        NoiseBurst(t, 0, 0.04, new Noise(81), Strike(0.0003, 0.008), 0.5, FilterKind.HighPass, Constant(3000));
        return Finish("Metal", t, reverb: 0.15, room: 0.6);
    }

    /// <summary>A beach ball: a rubbery "boing" with a smaller second bounce.</summary>
    public static Sound Pookie()
    {
        var t = new Track(0.45);
        Bounce(t, 0, 1.0);
        Bounce(t, 0.2, 0.4);
        return Finish("Pookie", t, reverb: 0.06, room: 0.35);
    }

    private static void Bounce(Track t, double at, double size)
    {
        // Size scales the starting pitch, length and loudness, but not the final 210 Hz. At 0.4
        // the bounce starts near 404 Hz and lasts 0.18 s, so the second one ends within the track.
        var pitch = Glide(430 * (0.9 + 0.1 * size), 210, 0.14);
        Tone(t, at, 0.24 * (0.6 + 0.4 * size), x => pitch(x) * (1 + 0.03 * Math.Sin(2 * Math.PI * 18 * x)), Strike(0.003, 0.08), 0.6 * size);
        Tone(t, at, 0.15, x => pitch(x) * 2, Strike(0.003, 0.04), 0.15 * size);
        NoiseBurst(t, at, 0.015, new Noise(91), Strike(0.0005, 0.003), 0.3 * size, FilterKind.BandPass, Constant(1200), 1.5);
    }

    /// <summary>A light crate knocked away: a hollow woody thump with a short rattle.</summary>
    public static Sound Box()
    {
        var t = new Track(0.42);
        // Low modes that die within a few hundredths of a second sound hollow; longer decays would
        // make the crate ring like the metal effects.
        Strike(t, 0, 0.4, 0.001, (140, 0.6, 0.07), (232, 0.4, 0.05), (405, 0.2, 0.03));
        NoiseBurst(t, 0, 0.15, new Noise(101), Strike(0.0008, 0.035), 0.7, FilterKind.LowPass, Constant(2600));
        NoiseBurst(t, 0.02, 0.3, new Noise(102), Strike(0.01, 0.08), 0.15, FilterKind.BandPass, Constant(900), 2);
        return Finish("Box", t, reverb: 0.05, room: 0.3);
    }

    /// <summary>A dry wooden knock.</summary>
    public static Sound WoodHit()
    {
        var t = new Track(0.35);
        // Higher modes than Box's, with the upper ones fading fastest, make the knock small and
        // hard.
        Strike(t, 0, 0.33, 0.0006, (385, 0.55, 0.075), (1030, 0.35, 0.04), (2210, 0.15, 0.018));
        NoiseBurst(t, 0, 0.06, new Noise(111), Strike(0.0004, 0.01), 0.6, FilterKind.BandPass, Constant(1100), 3);
        return Finish("Wood Hit", t, reverb: 0.05, room: 0.3);
    }
}
