using Raylib_cs;

namespace Rollway.Engine;

/// <summary>
/// A full-screen message over everything else, such as why the game cannot start. It draws with
/// raylib's built-in font, so it shows even when the content folder (and its fonts) is missing.
/// </summary>
public sealed class MessagePainter(string title, string message) : IOverlayPainter
{
    private const int Margin = 24;
    private const int TitleSize = 40;
    private const int TextSize = 20;

    public string Title { get; } = title;

    public string Message { get; } = message;

    /// <summary>Above the UI and every other overlay.</summary>
    public int Order => 10_000;

    public void Paint(int screenWidth, int screenHeight)
    {
        Raylib.DrawRectangle(0, 0, screenWidth, screenHeight, new Raylib_cs.Color(38, 30, 52, 255));
        var y = Margin * 2;
        Raylib.DrawText(Title, Margin, y, TitleSize, new Raylib_cs.Color(255, 107, 107, 255));
        y += TitleSize + Margin;
        foreach (var line in Wrap(Message, screenWidth - 2 * Margin))
        {
            Raylib.DrawText(line, Margin, y, TextSize, Raylib_cs.Color.RayWhite);
            y += TextSize + TextSize / 2;
        }
        Raylib.DrawText(Footer, Margin, y + Margin, TextSize, new Raylib_cs.Color(170, 160, 200, 255));
    }

    /// <summary>A last line under the message.</summary>
    public string Footer { get; init; } = "Close this window to quit.";

    /// <summary>The message in lines no wider than <paramref name="width"/> pixels, broken at spaces and slashes where it can.</summary>
    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var start = 0;
        while (start < text.Length)
        {
            var end = text.Length;
            while (end > start + 1 && Raylib.MeasureText(text[start..end], TextSize) > width)
            {
                var brk = text.LastIndexOfAny([' ', '/'], end - 2, end - start - 1);
                end = brk > start ? brk + 1 : end - 1;
            }
            lines.Add(text[start..end].TrimEnd());
            start = end;
        }
        return lines;
    }
}
