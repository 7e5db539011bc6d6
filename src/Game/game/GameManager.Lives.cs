/// <summary>The tester tools' way to give a run its lives back.</summary>
public sealed partial class GameManager
{
    /// <summary>Gives the run all its lives back and shows every life card full again.</summary>
    internal void RefillLives()
    {
        _totalLife = Rules.TotalLife;
        if (Depot.UIManager is not { } ui || ui.LifeSprites.Length < 2)
            return;
        foreach (var card in ui.LifeCards)
            card.Sprite = ui.LifeSprites[1];
    }
}
