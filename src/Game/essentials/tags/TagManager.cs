namespace Quenlo.Essentials.TagSystem;

/// <summary>
/// The designer's list of valid tag names. The tag asset files are an editing-time concern; in the
/// running game creating or deleting them does nothing.
/// </summary>
public sealed class TagManager
{
    public const string TagsFolderPath = "Assets/Quenlo/Tag System/Tags";

    private readonly List<string> tags = [];
    private readonly HashSet<string> tagSet = new(StringComparer.Ordinal);

    public TagManager()
    {
    }

    public TagManager(IEnumerable<string> names)
    {
        foreach (var name in names)
            AddTag(name);
    }

    /// <summary>A manager holding every tag the game's code knows.</summary>
    public static TagManager WithAllTags() => new(AllTags.Names);

    public bool IsTagValid(string tag) => tagSet.Contains(tag);

    public void AddTag(string newTag)
    {
        if (tagSet.Add(newTag))
            tags.Add(newTag);
    }

    public void RemoveTag(string tag)
    {
        if (tagSet.Remove(tag))
            tags.Remove(tag);
    }

    public List<string> GetAllTags() => [.. tags];

    public void CreateTagAsset(string tagName)
    {
    }

    public void DeleteTagAsset(string tagName)
    {
    }
}
