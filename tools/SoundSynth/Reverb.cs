/*
 * Computes an echo track from an input track and can mix it back in. Wet leaves its input
 * untouched and returns a new track; Apply calls it and then changes the track it was given. Delay
 * lines are created afresh in each call, so no echo carries over between calls.
 */
namespace Rollway.SoundSynth;

/// <summary>A small room: eight damped feedback combs in parallel, then four all-passes (the classic design). Circular tracks are run twice round.</summary>
public static class Reverb
{
    private static readonly int[] CombDelays = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassDelays = [556, 441, 341, 225];

    /// <summary>Adds the room's echo of <paramref name="track"/> to itself at <paramref name="mix"/>.</summary>
    public static void Apply(Track track, double mix, double roomSize = 0.75, double damping = 0.35, int spread = 0)
    {
        var wet = Wet(track, roomSize, damping, spread);
        track.Mix(wet, mix);
    }

    public static Track Wet(Track track, double roomSize = 0.75, double damping = 0.35, int spread = 0)
    {
        // Room size 0 gives 0.7, 0.75 gives 0.91 and 1 gives 0.98; feedback must stay below 1 for
        // the echo to die away.
        var feedback = roomSize * 0.28 + 0.7;
        var combs = CombDelays.Select(d => new double[d + spread]).ToArray();
        var combIndex = new int[combs.Length];
        var combStore = new double[combs.Length];
        var allPasses = AllPassDelays.Select(d => new double[d + spread]).ToArray();
        var allPassIndex = new int[allPasses.Length];
        var wet = new Track(track.Seconds, track.Circular);
        // On a circular track the first pass only fills the delay lines, so the second starts with
        // the echo of the track's end already sounding.
        var passes = track.Circular ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < track.Length; i++)
            {
                var input = track.Samples[i] * 0.015;
                var sum = 0.0;
                for (var c = 0; c < combs.Length; c++)
                {
                    var buffer = combs[c];
                    var output = buffer[combIndex[c]];
                    // A low-pass inside the loop: at damping 0.35 it keeps 65% of the new output
                    // and 35% of the last value, so high tones fade sooner.
                    combStore[c] = output * (1 - damping) + combStore[c] * damping;
                    buffer[combIndex[c]] = input + combStore[c] * feedback;
                    combIndex[c] = (combIndex[c] + 1) % buffer.Length;
                    sum += output;
                }
                for (var a = 0; a < allPasses.Length; a++)
                {
                    var buffer = allPasses[a];
                    var delayed = buffer[allPassIndex[a]];
                    // The old value is read before this write, which makes the delay equal to the
                    // buffer's length.
                    buffer[allPassIndex[a]] = sum + delayed * 0.5;
                    sum = delayed - sum;
                    allPassIndex[a] = (allPassIndex[a] + 1) % buffer.Length;
                }
                if (pass == passes - 1)
                    wet.Samples[i] = (float)sum;
            }
        }
        return wet;
    }
}
