using Rollway.Engine;

/// <summary>A group of scene objects shown only while their offer applies.</summary>
[CopyWithTemplate]
public sealed class ConditionalShow
{
    public GameObject[] Items { get; set; } = [];

    public void UpdateItems(bool canShow)
    {
        foreach (var item in Items)
        {
            if (item != null)
                item.SetActive(canShow);
        }
    }
}
