/*
 * Checks sprites loaded from PNG files and sprites drawn in code. The loading test writes its own
 * picture into a temporary content folder, points a harness at it and loads by a path without
 * extension. The generator test reads single pixels of the finished textures.
 */
using System.Numerics;
using Raylib_cs;
using Rollway.Engine.Testing;
using Rollway.Engine.UI;

namespace Rollway.Engine.Tests.UI;

public sealed class SpriteTests
{
    [Fact]
    public void Pictures_load_from_png_files_in_the_content_folder_and_a_missing_one_is_an_error_line()
    {
        var content = Directory.CreateTempSubdirectory("rollway-ui-content-");
        try
        {
            Directory.CreateDirectory(Path.Combine(content.FullName, "UI"));
            // Width and height differ, so swapping them would show in the size check and in the
            // read of the last pixel, (5, 3).
            var image = Raylib.GenImageColor(6, 4, new Raylib_cs.Color(255, 0, 0, 255));
            Assert.True(Raylib.ExportImage(image, Path.Combine(content.FullName, "UI", "Heart.png")));
            Raylib.UnloadImage(image);
            using var harness = new EngineHarness(_ => { }, contentDirectory: content.FullName);
            _ = EventSystem.Current;

            var heart = Sprites.Load("UI/Heart");
            var missing = Sprites.Load("UI/Nothing");

            Assert.NotNull(heart);
            Assert.Equal(new Vector2(6f, 4f), new Vector2(heart.Width, heart.Height));
            Assert.Equal(Color.Red, heart.Texture!.GetPixel(5, 3));
            // A second load of the same path must return the same sprite object, not an equal
            // copy.
            Assert.Same(heart, Sprites.Load("UI/Heart"));
            Assert.Null(missing);
            Assert.Contains(harness.Errors, e => e.Text.Contains("UI/Nothing", StringComparison.Ordinal));
        }
        finally
        {
            // The harness is declared inside the try block, so it is disposed before this deletes
            // the folder it reads from.
            content.Delete(recursive: true);
        }
    }

    [Fact]
    public void Generated_shapes_are_white_with_soft_edges_and_sliced_at_their_corners()
    {
        var panel = SpriteGenerator.RoundedRectangle(16);
        var texture = panel.Texture!;

        // A radius of 16 gives a border of 17 on all four sides.
        Assert.Equal(new Vector4(17f), panel.Border);
        Assert.Equal(0f, texture.GetPixel(1, 1).A);
        Assert.Equal(Color.White, texture.GetPixel(texture.Width / 2, texture.Height / 2));
        Assert.Equal(Color.White, texture.GetPixel(texture.Width / 2, 1));
        // The outermost row is only partly opaque, while the row next to it is already solid
        // white. The soft edge is thus one pixel deep along the straight side.
        var edge = texture.GetPixel(texture.Width / 2, 0).A;
        Assert.InRange(edge, 0f, 0.6f);
        // Red stays at full strength along the whole outer row, so the softness lies in alpha and
        // not in a darker colour.
        Assert.All(Enumerable.Range(0, texture.Width), x => Assert.Equal(1f, texture.GetPixel(x, 0).R));

        var coin = SpriteGenerator.Coin(64, Color.FromHex("#FFC93C")).Texture!;
        Assert.Equal(0f, coin.GetPixel(0, 0).A);
        Assert.Equal(1f, coin.GetPixel(32, 40).A);
    }
}
