using Rollway.Engine;

/// <summary>The shop's ratings card: three bars of segments, lit from the start of each bar.</summary>
public sealed class BallSpecsUICard : Component
{
    public GameObject[] Acceleration { get; set; } = [];

    public GameObject[] Handling { get; set; } = [];

    public GameObject[] Brake { get; set; } = [];

    public void UpdateSpecs(Specs specs)
    {
        UpdateCard(Acceleration, specs.Acceleration);
        UpdateCard(Handling, specs.Handling);
        UpdateCard(Brake, specs.Brake);
    }

    /// <summary>Hides every segment of the bar, then shows the first <paramref name="volume"/>.</summary>
    public void UpdateCard(GameObject[] items, int volume)
    {
        foreach (var item in items)
            item.SetActive(false);
        for (var i = 0; i < volume && i < items.Length; i++)
            items[i].SetActive(true);
    }
}
