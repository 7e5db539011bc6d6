using Rollway.Engine;
using Rollway.Engine.UI;

/// <summary>The shop's UI references, set in the scene, and the small writes the shop makes to them.</summary>
[CopyWithTemplate]
public sealed class BallShopUI
{
    /// <summary>Texts that show the shown ball's name.</summary>
    public Label[] NameText { get; set; } = [];

    /// <summary>Texts that show its price.</summary>
    public Label[] CashAmountText { get; set; } = [];

    /// <summary>Texts that show its ad progress ("2/3").</summary>
    public Label[] AdsText { get; set; } = [];

    /// <summary>Images that show its icon.</summary>
    public Image[] BallsImg { get; set; } = [];

    /// <summary>One highlight per catalogue position, in catalogue order.</summary>
    public GameObject[] SelectedImages { get; set; } = [];

    /// <summary>The control that starts the try-ball offer.</summary>
    public GameObject? TryBallButton { get; set; }

    public BallSpecsUICard? BallSpecsUICard { get; set; }

    public void UpdateText(Label[] refText, string info)
    {
        foreach (var text in refText)
            text.Text = info;
    }

    public void UpdateBallNameText(string info) => UpdateText(NameText, info);

    public void UpdateBallCashText(string info) => UpdateText(CashAmountText, info);

    public void UpdateBallAdText(string info) => UpdateText(AdsText, info);

    public void UpdateBllIcons(Sprite? refSprite)
    {
        foreach (var image in BallsImg)
            image.Sprite = refSprite;
    }

    public void UpdateSpecs(Specs spces) => BallSpecsUICard?.UpdateSpecs(spces);

    public void UpdateTryballButton(bool activate) => TryBallButton?.SetActive(activate);

    /// <summary>Hides every highlight, then shows the one at <paramref name="clickIndex"/>.</summary>
    public void DirectButtonClicked(int clickIndex)
    {
        foreach (var highlight in SelectedImages)
            highlight.SetActive(false);
        if (clickIndex >= 0 && clickIndex < SelectedImages.Length)
            SelectedImages[clickIndex].SetActive(true);
    }
}
