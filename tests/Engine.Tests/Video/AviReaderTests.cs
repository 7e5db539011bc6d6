/*
 * Feeds AVI data to VideoClip and checks that good files give the right frames and bad ones a
 * VideoFormatException. The clips are built in memory by VideoFixtures, and the damage tests find
 * a chunk by its four-letter id and overwrite bytes at a fixed distance from it. Those distances
 * count from the id: four bytes of id, four of size, then the chunk's content.
 */
namespace Rollway.Engine.Tests.Video;

public sealed class AviReaderTests
{
    [Fact]
    public void A_written_clip_reads_back_with_its_size_rate_and_frames_and_each_frame_decodes_to_its_picture()
    {
        var clip = VideoClip.FromBytes("five", VideoFixtures.Avi(frames: 5, fps: 30));

        Assert.Equal((32, 16, 5), (clip.Width, clip.Height, clip.FrameCount));
        Assert.Equal(30.0, clip.FrameRate);
        Assert.Equal(5.0 / 30.0, clip.Length, 9);
        var rgba = new byte[32 * 16 * 4];
        for (var i = 0; i < clip.FrameCount; i++)
        {
            Assert.True(JpegFrameDecoder.Decode(clip.Frame(i), rgba, 32, 16, out var problem), problem);
            var texture = Texture.FromPixels("frame", 32, 16, rgba);
            // The fixture paints frame i in colour i, and five frames stay within its six colours,
            // so the index proves that the frames come in order.
            Assert.Equal(i, VideoFixtures.ColorIndexOf(texture));
            var expected = VideoFixtures.Colors[i].ToBytes();
            // JPEG is lossy, so the first pixel's three channel differences may add up to 24
            // instead of having to be zero.
            Assert.InRange(Math.Abs(rgba[0] - expected.R) + Math.Abs(rgba[1] - expected.G) + Math.Abs(rgba[2] - expected.B), 0, 24);
        }
    }

    [Theory]
    [InlineData("no index")]
    [InlineData("index out of range")]
    [InlineData("index from the file's start")]
    public void Without_a_sound_index_the_frames_are_found_by_walking_the_movi_list(string damage)
    {
        var data = VideoFixtures.Avi(frames: 4);
        var idx1 = VideoFixtures.Find(data, "idx1");
        var movi = VideoFixtures.Find(data, "movi");
        switch (damage)
        {
            case "no index":
                // Renamed, the chunk is one the reader does not know and passes over.
                data[idx1] = (byte)'J';
                break;
            case "index out of range":
                // Skips the chunk header (8), the first index entry (16) and the id and flags of
                // the second (8) to reach its offset field. The new value, 268,435,456, is far
                // past the end of the data.
                VideoFixtures.WriteInt(data, idx1 + 8 + 16 + 8, 1 << 28);
                break;
            default:
                // Index entries are 16 bytes with the offset at byte 8. Adding the position of
                // "movi" turns offsets counted from the list into offsets counted from the file's
                // start. The loop runs to the end of the data, so it relies on the index being the
                // last chunk.
                for (var at = idx1 + 8; at + 16 <= data.Length; at += 16)
                    VideoFixtures.WriteInt(data, at + 8, BitConverter.ToInt32(data, at + 8) + movi);
                break;
        }

        var clip = VideoClip.FromBytes("walked", data);

        Assert.Equal(4, clip.FrameCount);
        // A JPEG begins with FF D8, so this byte shows that the last frame starts at the right
        // place.
        Assert.Equal(0xD8, clip.Frame(3)[1]);
    }

    [Theory]
    [InlineData("empty", "is not an AVI file")]
    [InlineData("wave", "is not an AVI file")]
    [InlineData("truncated", "is truncated")]
    [InlineData("chunk too long", "runs past the end")]
    [InlineData("other codec", "only Motion-JPEG")]
    [InlineData("no frame rate", "no usable frame rate")]
    [InlineData("no movi", "no 'movi' list")]
    public void A_damaged_or_foreign_file_is_a_format_error_that_says_what_is_wrong(string damage, string expected)
    {
        var data = VideoFixtures.Avi();
        switch (damage)
        {
            case "empty":
                data = [];
                break;
            // The form type follows the "RIFF" id and the size, at byte 8.
            case "wave":
                "WAVE"u8.CopyTo(data.AsSpan(8));
                break;
            case "truncated":
                data = data[..(data.Length / 2)];
                break;
            case "chunk too long":
                // The size field directly follows the id; 1,048,576 is more than this small file
                // holds.
                VideoFixtures.WriteInt(data, VideoFixtures.Find(data, "avih") + 4, 1 << 20);
                break;
            case "other codec":
                // The codec is named twice, as the handler in the stream header and as the
                // compression in the stream format, so both are changed.
                var strh = VideoFixtures.Find(data, "strh");
                "H264"u8.CopyTo(data.AsSpan(strh + 12));
                "H264"u8.CopyTo(data.AsSpan(VideoFixtures.Find(data, "strf") + 8 + 16));
                break;
            case "no frame rate":
                // The rate can come from the microseconds per frame in the main header or from the
                // rate field in the stream header. Both are zeroed so that neither can stand in
                // for the other.
                VideoFixtures.WriteInt(data, VideoFixtures.Find(data, "avih") + 8, 0);
                VideoFixtures.WriteInt(data, VideoFixtures.Find(data, "strh") + 8 + 24, 0);
                break;
            default:
                "MOVI"u8.CopyTo(data.AsSpan(VideoFixtures.Find(data, "movi")));
                break;
        }

        var error = Assert.Throws<VideoFormatException>(() => VideoClip.FromBytes("bad.avi", data));

        Assert.Contains(expected, error.Message);
        // The name passed to FromBytes opens the message, which tells the user which file is bad.
        Assert.StartsWith("bad.avi", error.Message);
    }

    [Fact]
    public void A_file_cut_off_or_scrambled_anywhere_is_read_or_refused_but_never_crashes_the_reader()
    {
        var data = VideoFixtures.Avi(frames: 3);
        // The fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var random = new Random(7);
        for (var length = 0; length < data.Length; length += 3)
            ReadOrRefuse(data[..length]);
        for (var i = 0; i < 300; i++)
        {
            // Cloned on each round, so damage does not pile up: a copy has at most four changed
            // bytes.
            var scrambled = (byte[])data.Clone();
            for (var k = 0; k < 4; k++)
                scrambled[random.Next(scrambled.Length)] = (byte)random.Next(256);
            ReadOrRefuse(scrambled);
        }
    }

    /// <summary>
    /// Passes if the data is read or refused with VideoFormatException. Other exceptions are not
    /// caught and fail the calling test.
    /// </summary>
    private static void ReadOrRefuse(byte[] data)
    {
        try
        {
            var clip = VideoClip.FromBytes("clip", data);
            // A scrambled header can announce a huge picture. Above 1,048,576 pixels the clip
            // counts as read, without allocating four bytes per pixel.
            if (clip.Width * clip.Height > 1 << 20)
                return;
            var rgba = new byte[clip.Width * clip.Height * 4];
            // The result is dropped on purpose: returning false for a damaged frame is as
            // acceptable as decoding it.
            for (var f = 0; f < clip.FrameCount; f++)
                _ = JpegFrameDecoder.Decode(clip.Frame(f), rgba, clip.Width, clip.Height, out _);
        }
        catch (VideoFormatException)
        {
        }
    }

    [Fact]
    public void A_missing_file_is_a_format_error_naming_it()
    {
        var path = Path.Combine(Path.GetTempPath(), $"rollway-missing-{Guid.NewGuid():N}.avi");

        var error = Assert.Throws<VideoFormatException>(() => VideoClip.Load(path));

        Assert.Contains(path, error.Message);
    }
}
