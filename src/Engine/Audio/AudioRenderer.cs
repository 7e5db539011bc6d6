namespace Rollway.Engine;

/// <summary>
/// Mixes the voices into interleaved stereo floats for the sound device. The game thread hands over
/// the voices' settings once a frame (<see cref="Submit"/>); the device's audio thread pulls samples
/// (<see cref="Render"/>). Each voice keeps its own read position, resamples by linear interpolation,
/// glides its gain across a buffer (no zipper noise when volumes change), passes a one-pole low-pass
/// and fades out over a few milliseconds when stopped, so stopping never clicks.
/// </summary>
internal sealed class AudioRenderer
{
    public const int SampleRate = 44100;
    private const float ReleaseSeconds = 0.006f;

    private struct Voice
    {
        public float[]? Data;
        public int Channels;
        public int Frames;
        public int ClipRate;
        public int Generation;
        public double Cursor;
        public float Step;
        public bool Loop;
        public bool Paused;
        public bool Playing;
        public bool Releasing;
        public float LeftGain;
        public float RightGain;
        public float TargetLeft;
        public float TargetRight;
        public float Lowpass;
        public float FilterLeft;
        public float FilterRight;
    }

    private readonly Voice[] _voices;
    private readonly Lock _lock = new();

    public AudioRenderer(int voiceCount)
    {
        _voices = new Voice[voiceCount];
    }

    /// <summary>Takes over the voices' state: new sounds start, settings change, stopped sounds fade out.</summary>
    public void Submit(ReadOnlySpan<AudioVoice> voices)
    {
        lock (_lock)
        {
            for (var i = 0; i < voices.Length && i < _voices.Length; i++)
                Update(ref _voices[i], voices[i]);
        }
    }

    private static void Update(ref Voice v, AudioVoice source)
    {
        if (!source.Active || source.Clip is null)
        {
            if (v.Playing && !v.Releasing)
            {
                v.Releasing = true;
                v.TargetLeft = v.TargetRight = 0f;
            }
            return;
        }
        var (left, right) = Balance(source.Gain, source.Pan);
        if (!v.Playing || v.Generation != source.Generation)
        {
            var clip = source.Clip;
            v = new Voice
            {
                Data = clip.Data,
                Channels = clip.Channels,
                Frames = clip.Samples,
                ClipRate = clip.Frequency,
                Generation = source.Generation,
                Cursor = source.Position,
                Playing = true,
                LeftGain = left,
                RightGain = right,
            };
        }
        v.TargetLeft = left;
        v.TargetRight = right;
        v.Step = v.ClipRate * source.Pitch / SampleRate;
        v.Loop = source.Loop;
        v.Paused = source.Paused || source.Held;
        v.Lowpass = source.Cutoff >= AudioMixer.OpenCutoff ? 1f : 1f - MathF.Exp(-2f * MathF.PI * source.Cutoff / SampleRate);
    }

    /// <summary>Left and right gains: the centre plays at full level on both sides, a pan turns the far side down.</summary>
    private static (float Left, float Right) Balance(float gain, float pan)
    {
        pan = Math.Clamp(pan, -1f, 1f);
        return (gain * Math.Min(1f, 1f - pan), gain * Math.Min(1f, 1f + pan));
    }

    /// <summary>Fills <paramref name="output"/> (interleaved stereo) with the mix of every playing voice.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / 2;
        if (frames == 0)
            return;
        lock (_lock)
        {
            for (var i = 0; i < _voices.Length; i++)
            {
                ref var v = ref _voices[i];
                if (v.Playing && (!v.Paused || v.Releasing))
                    Mix(ref v, output, frames);
            }
        }
        for (var i = 0; i < output.Length; i++)
            output[i] = SoftLimit(output[i]);
    }

    private static void Mix(ref Voice v, Span<float> output, int frames)
    {
        var data = v.Data!;
        var releaseFrames = v.Releasing ? Math.Max(1, Math.Min(frames, (int)(ReleaseSeconds * SampleRate))) : frames;
        var leftStep = (v.TargetLeft - v.LeftGain) / releaseFrames;
        var rightStep = (v.TargetRight - v.RightGain) / releaseFrames;
        for (var f = 0; f < frames; f++)
        {
            if (v.Releasing && f >= releaseFrames)
            {
                v.Playing = false;
                return;
            }
            var position = (int)v.Cursor;
            if (position >= v.Frames)
            {
                if (!v.Loop || v.Frames == 0)
                {
                    v.Playing = false;
                    return;
                }
                v.Cursor -= v.Frames * Math.Floor(v.Cursor / v.Frames);
                position = (int)v.Cursor;
            }
            var fraction = (float)(v.Cursor - position);
            var next = position + 1 < v.Frames ? position + 1 : v.Loop ? 0 : position;
            float left, right;
            if (v.Channels == 1)
            {
                left = right = data[position] + (data[next] - data[position]) * fraction;
            }
            else
            {
                left = data[position * 2] + (data[next * 2] - data[position * 2]) * fraction;
                right = data[position * 2 + 1] + (data[next * 2 + 1] - data[position * 2 + 1]) * fraction;
            }
            v.FilterLeft += (left - v.FilterLeft) * v.Lowpass;
            v.FilterRight += (right - v.FilterRight) * v.Lowpass;
            if (f < releaseFrames)
            {
                v.LeftGain += leftStep;
                v.RightGain += rightStep;
            }
            output[f * 2] += v.FilterLeft * v.LeftGain;
            output[f * 2 + 1] += v.FilterRight * v.RightGain;
            if (!v.Paused)
                v.Cursor += v.Step;
        }
        if (v.Releasing)
            v.Playing = false;
    }

    /// <summary>Passes normal levels unchanged and rounds off peaks of many sounds together instead of clipping them.</summary>
    private static float SoftLimit(float x)
    {
        const float knee = 0.8f;
        var magnitude = MathF.Abs(x);
        if (magnitude <= knee)
            return x;
        return MathF.CopySign(knee + (1f - knee) * MathF.Tanh((magnitude - knee) / (1f - knee)), x);
    }
}
