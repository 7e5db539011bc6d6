/*
 * Turns decoded WAV samples into one RGB pixel buffer and hands it to Png.Write. Draw stacks one
 * lane per channel, waveform above spectrogram, and gives both drawing methods the lane's top row
 * and that channel's samples. Pixels are set through Set, which clips to the picture, and later
 * drawing covers earlier drawing. In the spectrogram more energy gives a darker pixel.
 */
using System.Numerics;

namespace Rollway.SoundSynth;

/// <summary>
/// Draws a sound as a picture: for each channel its waveform (peaks dark, loudness lighter) over a
/// log-frequency spectrogram from 50 Hz to 16 kHz, brighter where there is more energy.
/// </summary>
public static class Plot
{
    private const int Width = 1200;
    private const int WaveHeight = 160;
    private const int SpectrumHeight = 160;
    private const int FftSize = 2048;

    public static void Draw(string path, Engine.WavData wav)
    {
        // The 8 extra rows stay white, 4 above the spectrogram and 4 below; a lane is 328 rows, so
        // stereo is 656 high.
        var laneHeight = WaveHeight + SpectrumHeight + 8;
        var height = laneHeight * wav.Channels;
        var rgb = new byte[Width * height * 3];
        Array.Fill(rgb, (byte)255);
        for (var ch = 0; ch < wav.Channels; ch++)
        {
            var samples = Channel(wav, ch);
            DrawWave(rgb, ch * laneHeight, samples);
            DrawSpectrum(rgb, ch * laneHeight + WaveHeight + 4, samples, wav.SampleRate);
        }
        Png.Write(path, Width, height, rgb);
    }

    private static float[] Channel(Engine.WavData wav, int channel)
    {
        var samples = new float[wav.Frames];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = wav.Samples[i * wav.Channels + channel];
        return samples;
    }

    private static void DrawWave(byte[] rgb, int top, float[] samples)
    {
        var middle = top + WaveHeight / 2;
        for (var x = 0; x < Width; x++)
        {
            // The product needs a long: column 1199 of a 2,000,000-sample channel gives
            // 2,398,000,000, past the int range.
            var from = (int)((long)x * samples.Length / Width);
            // At least one sample per column keeps the RMS divisor above zero; below 1200 samples,
            // neighbouring columns share one.
            var to = Math.Max(from + 1, (int)((long)(x + 1) * samples.Length / Width));
            float min = 0, max = 0;
            double squares = 0;
            for (var i = from; i < to && i < samples.Length; i++)
            {
                min = Math.Min(min, samples[i]);
                max = Math.Max(max, samples[i]);
                squares += samples[i] * (double)samples[i];
            }
            var rms = (float)Math.Sqrt(squares / (to - from));
            // Rows count downwards, so a positive peak is subtracted. Peaks go first because the
            // RMS bar is laid over them.
            Column(rgb, x, middle - Scale(max), middle - Scale(min), (40, 90, 200));
            Column(rgb, x, middle - Scale(rms), middle + Scale(rms), (140, 180, 250));
            Set(rgb, x, middle, (120, 120, 120));
            if (Math.Max(max, -min) >= Analysis.ClipLevel)
                Column(rgb, x, top, top + 4, (230, 30, 30));
        }
    }

    private static int Scale(float value) => (int)(value * (WaveHeight / 2 - 2));

    private static void DrawSpectrum(byte[] rgb, int top, float[] samples, int rate)
    {
        var window = new double[FftSize];
        for (var i = 0; i < FftSize; i++)
            window[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (FftSize - 1));
        var buffer = new Complex[FftSize];
        var magnitudes = new double[FftSize / 2];
        for (var x = 0; x < Width; x++)
        {
            var centre = (int)((x + 0.5) * samples.Length / Width);
            for (var i = 0; i < FftSize; i++)
            {
                var index = centre - FftSize / 2 + i;
                buffer[i] = index >= 0 && index < samples.Length ? samples[index] * window[i] : 0;
            }
            Fft(buffer);
            for (var k = 0; k < magnitudes.Length; k++)
                magnitudes[k] = buffer[k].Magnitude;
            for (var y = 0; y < SpectrumHeight; y++)
            {
                // Row 0 is the top frequency and row 159 is 50 Hz, with equal ratios between rows.
                // The top drops to half the sample rate when that is below 16 kHz.
                var frequency = 50 * Math.Pow(Math.Min(16000, rate / 2) / 50.0, (SpectrumHeight - 1 - y) / (double)(SpectrumHeight - 1));
                // At 48000 Hz, 1000 Hz falls on 42.67 and reads bin 43. The clamp leaves out bin
                // 0, the constant offset.
                var bin = Math.Clamp((int)Math.Round(frequency * FftSize / rate), 1, magnitudes.Length - 1);
                // The Hann window halves a full-scale sine's usual magnitude of FftSize / 2, so
                // this divisor brings it to about 1.
                var db = Analysis.Decibels(magnitudes[bin] / (FftSize / 4.0));
                // Maps -90 dB to 0 and -10 dB to 1; -50 dB gives 0.5 and a shade of 127.
                var level = Math.Clamp((db + 90) / 80, 0, 1);
                var shade = (byte)(255 - level * 255);
                Set(rgb, x, top + y, ((byte)(shade * 0.9), (byte)(shade * 0.95), shade));
            }
        }
    }

    /// <summary>In-place radix-2 transform.</summary>
    private static void Fft(Complex[] data)
    {
        var n = data.Length;
        // Puts the data in bit-reversed order, which needs a power-of-two length. With n = 8,
        // items 1 and 4 swap, then 3 and 6; i < j stops a pair being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j ^= bit;
            if (i < j)
                (data[i], data[j]) = (data[j], data[i]);
        }
        // Joins pairs of half-length transforms, in 11 stages for 2048 points.
        for (var length = 2; length <= n; length <<= 1)
        {
            var step = Complex.FromPolarCoordinates(1, -2 * Math.PI / length);
            for (var start = 0; start < n; start += length)
            {
                var w = Complex.One;
                for (var k = 0; k < length / 2; k++)
                {
                    var a = data[start + k];
                    var b = data[start + k + length / 2] * w;
                    data[start + k] = a + b;
                    data[start + k + length / 2] = a - b;
                    w *= step;
                }
            }
        }
    }

    private static void Column(byte[] rgb, int x, int y0, int y1, (byte R, byte G, byte B) color)
    {
        if (y0 > y1)
            (y0, y1) = (y1, y0);
        for (var y = y0; y <= y1; y++)
            Set(rgb, x, y, color);
    }

    private static void Set(byte[] rgb, int x, int y, (byte R, byte G, byte B) color)
    {
        // The height is recovered from the buffer size, so callers may pass rows or columns
        // outside the picture.
        var height = rgb.Length / 3 / Width;
        if (x < 0 || x >= Width || y < 0 || y >= height)
            return;
        var i = (y * Width + x) * 3;
        rgb[i] = color.R;
        rgb[i + 1] = color.G;
        rgb[i + 2] = color.B;
    }
}
