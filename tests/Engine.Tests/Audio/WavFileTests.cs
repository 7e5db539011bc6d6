/*
 * Checks the wav reader and writer and the loading of clips through the content system. Samples
 * are written and read back in memory, Build makes files of other bit depths by hand, and
 * malformed text must be refused with InvalidDataException. The last test goes through a temporary
 * content folder, where the same kind of failure becomes a logged error and a null clip.
 */
using System.Text;
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Audio;

public sealed class WavFileTests
{
    [Fact]
    public void Written_samples_read_back_within_one_step_of_sixteen_bits()
    {
        // Eight samples over two channels make four frames. The last two lie outside -1 to 1 and
        // are clamped on writing, so 2 reads back as 1.
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 0.123f, 2f, -2f];

        var wav = WavFile.Read(new MemoryStream(WavFile.Encode(samples, 2, 22050)));

        Assert.Equal(2, wav.Channels);
        Assert.Equal(22050, wav.SampleRate);
        Assert.Equal(4, wav.Frames);
        float[] expected = [0f, 0.5f, -0.5f, 1f, -1f, 0.123f, 1f, -1f];
        for (var i = 0; i < samples.Length; i++)
            Assert.Equal(expected[i], wav.Samples[i], 3);
    }

    /// <summary>
    /// 8-bit samples are unsigned around 0x80, so 0xC0 is 64 / 128 = 0.5. The wider ones are signed
    /// with the low byte first: 0x400000 / 0x800000 = 0.5, and a top byte of 0xC0 makes the value
    /// negative.
    /// </summary>
    [Theory]
    [InlineData(8, new byte[] { 0x80, 0xC0, 0x40 }, new[] { 0f, 0.5f, -0.5f })]
    [InlineData(24, new byte[] { 0, 0, 0x40, 0, 0, 0xC0 }, new[] { 0.5f, -0.5f })]
    [InlineData(32, new byte[] { 0, 0, 0, 0x40, 0, 0, 0, 0xC0 }, new[] { 0.5f, -0.5f })]
    public void Other_integer_widths_decode_to_the_same_scale(int bits, byte[] data, float[] expected)
    {
        var wav = WavFile.Read(new MemoryStream(Build(1, bits, data)));

        // Compared without tolerance, as halves are exact in floating point.
        Assert.Equal(expected, wav.Samples);
    }

    /// <summary>
    /// The first text lacks the RIFF mark. The second has a proper header but no format or data
    /// chunk after it.
    /// </summary>
    [Theory]
    [InlineData("not a wav file at all")]
    [InlineData("RIFF\0\0\0\0WAVEjunk")]
    public void Broken_files_are_refused_with_a_reason(string content)
    {
        Assert.Throws<InvalidDataException>(() => WavFile.Read(new MemoryStream(Encoding.ASCII.GetBytes(content))));
    }

    [Fact]
    public void Clips_load_from_the_content_folder_by_path_and_a_bad_file_is_an_error_line_and_no_clip()
    {
        var content = Directory.CreateTempSubdirectory("rollway-sounds-");
        try
        {
            Directory.CreateDirectory(Path.Combine(content.FullName, "Sounds"));
            // 4410 frames at 44100 per second give the clip length of 0.1 s expected below.
            WavFile.Write(Path.Combine(content.FullName, "Sounds", "Air Time.wav"), new float[4410], 1, 44100);
            File.WriteAllText(Path.Combine(content.FullName, "Sounds", "Broken.wav"), "garbage");
            using var harness = new EngineHarness(_ => { }, contentDirectory: content.FullName);

            // Content paths leave out the extension, and the clip is named after the file alone,
            // without its folder.
            var clip = harness.Runtime.Content.Load<AudioClip>("Sounds/Air Time");
            var broken = harness.Runtime.Content.Load<AudioClip>("Sounds/Broken");

            Assert.NotNull(clip);
            Assert.Equal("Air Time", clip.Name);
            Assert.Equal(0.1f, clip.Length, 4);
            Assert.Null(broken);
            Assert.Contains(harness.Errors, e => e.Text.Contains("Broken.wav could not be read"));
        }
        finally
        {
            // The harness is declared inside the try block, so it is disposed before the folder is
            // deleted.
            content.Delete(true);
        }
    }

    /// <summary>
    /// Makes a PCM file at 44.1 kHz by hand, for bit depths other than the 16 that the round trip
    /// above covers.
    /// </summary>
    private static byte[] Build(int channels, int bits, byte[] data)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write(Encoding.ASCII.GetBytes("RIFF"));
        writer.Write(36 + 8 + data.Length);
        writer.Write(Encoding.ASCII.GetBytes("WAVE"));
        // A small LIST chunk comes before the format chunk, so the reader has to step from chunk
        // to chunk by size and cannot expect the format at a fixed place.
        writer.Write(Encoding.ASCII.GetBytes("LIST"));
        writer.Write(4);
        writer.Write(Encoding.ASCII.GetBytes("INFO"));
        writer.Write(Encoding.ASCII.GetBytes("fmt "));
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)channels);
        writer.Write(44100);
        writer.Write(44100 * channels * bits / 8);
        writer.Write((short)(channels * bits / 8));
        writer.Write((short)bits);
        writer.Write(Encoding.ASCII.GetBytes("data"));
        writer.Write(data.Length);
        writer.Write(data);
        return stream.ToArray();
    }
}
