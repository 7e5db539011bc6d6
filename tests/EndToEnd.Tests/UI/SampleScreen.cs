/*
 * Builds a complete menu from the widget builder so that a screenshot test has a realistic screen
 * to draw. Build creates one canvas and adds the widgets from back to front: backdrop, counter,
 * title, panel with its contents, then the buttons. It returns only the coin label and the play
 * button, the two widgets whose screen areas the test measures.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.EndToEnd.Tests.UI;

/// <summary>A menu screen made with the widget builder: a coin counter, a level panel with a progress bar and settings switches, a big play button.</summary>
internal sealed record SampleScreen(Label Coins, Button Play)
{
    /// <summary>
    /// Placement goes through SetAnchor, which takes the anchor point in the parent, then the size,
    /// then an offset from that point. Anchors run from 0 to 1 with y up, so widgets hung from the
    /// top use negative y offsets and those standing on the bottom positive ones.
    /// </summary>
    public static SampleScreen Build()
    {
        var theme = UITheme.Current;
        var canvas = UIBuilder.CreateCanvas("Menu");
        var background = UIBuilder.CreateImage(canvas.Transform, "Background",
            SpriteGenerator.VerticalGradient(Color.FromHex("#6BD4FF"), Color.FromHex("#8A6CFF")), Color.White);
        // The backdrop covers the whole canvas, so it is taken out of pointer hits and leaves them
        // to the controls.
        background.RaycastTarget = false;
        background.RectTransform.StretchToParent();

        var coins = UIBuilder.CreateCounter(canvas.Transform, "Coins", Sprites.Coin(), "1,250");
        // The builder returns the number's label, while its parent holds the counter's image.
        // Moving the parent takes the whole counter to the corner; moving the label would shift
        // only the text.
        coins.Transform.Parent!.GetComponent<Image>()!.RectTransform.SetAnchor(new Vector2(1f, 1f), new Vector2(380f, 110f), new Vector2(-40f, -60f));

        var title = UIBuilder.CreateLabel(canvas.Transform, "Title", "ROLLWAY", 150f, Color.White);
        title.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(1000f, 220f), new Vector2(0f, -230f));
        title.OutlineWidth = 7f;
        title.OutlineColor = Color.FromHex("#4B2C91");
        title.ShadowOffset = new Vector2(0f, -12f);
        title.ShadowColor = new Color(0.2f, 0.1f, 0.4f, 0.5f);

        var shadow = UIBuilder.CreateImage(canvas.Transform, "Panel Shadow", Sprites.SoftShadow(), new Color(0.15f, 0.05f, 0.35f, 0.35f));
        shadow.Type = ImageType.Sliced;
        shadow.RaycastTarget = false;
        // The shadow is 40 units larger than the panel each way and its centre sits 30 units
        // lower. It therefore shows 50 units below the panel and 20 at each side, while its top
        // edge stays hidden behind it.
        shadow.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(900f, 760f), new Vector2(0f, -10f));
        var panel = UIBuilder.CreatePanel(canvas.Transform, "Panel", theme.Panel, 56f);
        panel.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(860f, 720f), new Vector2(0f, 20f));
        var heading = UIBuilder.CreateLabel(panel.Transform, "Heading", "LEVEL 7", theme.HeadingSize, theme.PanelText);
        heading.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(760f, 110f), new Vector2(0f, -40f));
        var progress = UIBuilder.CreateSlider(panel.Transform, "Progress", 0f, 1f, 0.65f, theme.Primary);
        // The slider only displays progress here, so the player must not be able to drag it.
        progress.Interactable = false;
        progress.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(680f, 56f), new Vector2(0f, -200f));
        var hint = UIBuilder.CreateLabel(panel.Transform, "Hint", "Drag to roll the ball. Grab every coin!", theme.SmallSize, theme.MutedText);
        hint.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(720f, 120f), new Vector2(0f, -290f));

        var row = UIBuilder.CreateRect(panel.Transform, "Settings");
        row.SetAnchor(new Vector2(0.5f, 0f), new Vector2(760f, 150f), new Vector2(0f, 50f));
        // Three cells of 200 with two gaps of 60 take 720 of the row's 760 units, and centring
        // leaves 20 free at each end. A wider cell or a fourth one would need a wider row.
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 60f;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        foreach (var (label, on) in new[] { ("Music", true), ("Sound", true), ("Haptic", false) })
        {
            var cell = UIBuilder.CreateRect(row, label);
            cell.SizeDelta = new Vector2(200f, 150f);
            var toggle = UIBuilder.CreateToggle(cell, label + " Switch", on);
            // The switch is held to the cell's bottom and the caption to its top. Their heights
            // add up to 138, which fits the cell's 150.
            toggle.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(160f, 88f));
            var caption = UIBuilder.CreateLabel(cell, "Caption", label, theme.SmallSize, theme.PanelText);
            caption.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(200f, 50f));
        }

        var play = UIBuilder.CreateButton(canvas.Transform, "Play", "PLAY", theme.Success);
        play.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(640f, 200f), new Vector2(0f, 330f));
        var shop = UIBuilder.CreateButton(canvas.Transform, "Shop", "SHOP", theme.Secondary);
        shop.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(440f, 150f), new Vector2(0f, 140f));
        return new SampleScreen(coins, play);
    }
}
