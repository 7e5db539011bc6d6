namespace Rollway.Engine.UI;

/// <summary>A single line of text for short values (a number, a caption): it never wraps.</summary>
public class PlainText : Label
{
    public PlainText()
    {
        WordWrap = false;
    }
}
