using Rollway.Engine;

namespace Quenlo.Essentials.TagSystem;

/// <summary>Labels its object with a tag so contact handlers can tell what they touched.</summary>
public sealed class TagComponent : Component
{
    public Tag? Tag { get; set; }

    /// <summary>True when this component has a tag whose name is exactly <paramref name="otherTag"/>.</summary>
    public bool IsTag(string otherTag) => Tag is not null && string.Equals(Tag.TagName, otherTag, StringComparison.Ordinal);
}
