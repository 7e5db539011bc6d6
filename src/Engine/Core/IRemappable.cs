namespace Rollway.Engine;

/// <summary>
/// A value that knows how to copy itself when a template is instantiated, passing each reference it
/// holds through <c>remap</c> (which turns references into the template into references into the copy).
/// </summary>
public interface IRemappable
{
    object CloneRemapped(Func<object?, object?> remap);
}
