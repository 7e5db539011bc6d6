namespace Rollway.Engine.Tests.Video;

public sealed class JpegEncoderTests
{
    /// <summary>
    /// A grey checkerboard (sharp detail in brightness only, as the format keeps it at full size) over
    /// smooth colour gradients, on a size that is no multiple of 16: every coefficient and the padded edges matter.
    /// </summary>
    private static byte[] Pattern(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                var checker = ((x / 3) + (y / 3)) % 2 == 0 ? 70 : 0;
                rgba[i] = (byte)(x * 180 / (width - 1) + checker);
                rgba[i + 1] = (byte)(90 + checker);
                rgba[i + 2] = (byte)(y * 180 / (height - 1) + checker);
                rgba[i + 3] = 255;
            }
        }
        return rgba;
    }

    [Theory]
    [InlineData(100, 1.0)]
    [InlineData(90, 4.0)]
    [InlineData(50, 12.0)]
    [InlineData(20, 22.0)]
    public void A_detailed_picture_decodes_close_to_the_original_and_lower_quality_gives_smaller_files(int quality, double meanError)
    {
        const int width = 53;
        const int height = 37;
        var original = Pattern(width, height);

        var jpeg = new JpegEncoder(quality).Encode(original, width, height);
        var decoded = new byte[original.Length];
        Assert.True(JpegFrameDecoder.Decode(jpeg, decoded, width, height, out var problem), problem);

        double error = 0;
        for (var i = 0; i < original.Length; i += 4)
        {
            for (var c = 0; c < 3; c++)
                error += Math.Abs(original[i + c] - decoded[i + c]);
        }
        Assert.InRange(error / (width * height * 3), 0.0, meanError);
        if (quality < 90)
            Assert.True(jpeg.Length < new JpegEncoder(90).Encode(original, width, height).Length);
    }
}
