using Raylib_cs;

namespace Rollway.Engine;

/// <summary>The window system's clipboard, through raylib.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value);
    }
}
