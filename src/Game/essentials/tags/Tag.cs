namespace Quenlo.Essentials.TagSystem;

/// <summary>A designer asset holding one tag name; objects carry it through a <see cref="TagComponent"/>.</summary>
public sealed class Tag
{
    public Tag()
    {
    }

    public Tag(string tagName)
    {
        Initialize(tagName);
    }

    public string TagName { get; set; } = "";

    /// <summary>The asset's own name, the same as its tag name.</summary>
    public string Name { get; private set; } = "";

    public void Initialize(string tagName)
    {
        TagName = tagName;
        Name = tagName;
    }

    public override string ToString() => TagName;
}
