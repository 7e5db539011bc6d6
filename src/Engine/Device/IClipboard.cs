namespace Rollway.Engine;

/// <summary>Where copied text goes: the system clipboard in a window.</summary>
public interface IClipboard
{
    string Text { get; set; }
}
