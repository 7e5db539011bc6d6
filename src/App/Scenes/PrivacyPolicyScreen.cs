/*
 * Builds a hidden full-screen card that shows a long text from the content folder in a scrolling
 * window. Build reads the text first, lays out the card under the given root, hands the label,
 * limits and scroll bar to a TextScroller, and hides the whole before returning it. The record
 * gives the caller what it still has to drive: the panel to switch on and off, the scroller, and a
 * back button that does nothing until a listener is added. Each call builds another separate
 * screen.
 */
using System.Numerics;
using Quenlo.Essentials.UI;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.App.Scenes;

/// <summary>
/// The privacy-policy screen both the loading screen and the settings card open: a full-screen card
/// with the policy text from content ("Legal/PrivacyPolicy.txt"), scrolled by the mouse wheel, a drag
/// or the arrow buttons, and a back button. It starts hidden; the scene binds opening and closing.
/// </summary>
public sealed record PrivacyPolicyScreen(GameObject Panel, TextScroller Text, Button Back)
{
    /// <summary>
    /// Has no extension, because ReadText takes that as its own argument and the warning in Build
    /// adds it by hand.
    /// </summary>
    public const string TEXT_PATH = "Legal/PrivacyPolicy";

    private static UITheme Theme => UITheme.Current;

    public static PrivacyPolicyScreen Build(Transform root)
    {
        var runtime = Runtime.Current;
        var text = runtime.Content.ReadText(TEXT_PATH, ".txt");
        // Only a null result counts as missing; the message then takes the text's place, so the
        // screen can still be opened and left.
        if (text is null)
        {
            runtime.Log.Warning($"The privacy policy {TEXT_PATH}.txt is missing from the content");
            text = "The privacy policy could not be found. Please reinstall the game.";
        }

        // Everything else hangs under this backdrop, so switching this one object shows or hides
        // the entire screen.
        var backdrop = UIBuilder.CreateImage(root, "Privacy Policy", SpriteGenerator.VerticalGradient(Color.FromHex("#3D8BEA"), Color.FromHex("#7FC4F5")), Color.White);
        backdrop.RectTransform.StretchToParent();
        var card = UIBuilder.CreatePanel(backdrop.Transform, "Body", Theme.Panel);
        card.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(960f, 1560f), new Vector2(0f, 40f));
        var ribbon = UIBuilder.CreatePanel(card.Transform, "Ribbon", Theme.Secondary);
        ribbon.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(820f, 160f), new Vector2(0f, 60f));
        var title = UIBuilder.CreateLabel(ribbon.Transform, "Title", "PRIVACY POLICY", Theme.HeadingSize, Theme.Text);
        title.RectTransform.StretchToParent(16f);
        title.AutoSize = true;
        title.WordWrap = false;

        // The window of lines: a drag anywhere on it scrolls.
        var window = UIBuilder.CreateImage(card.Transform, "Window", null, Color.Clear);
        window.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(820f, 1130f), new Vector2(-20f, -140f));
        var label = UIBuilder.CreateLabel(window.Transform, "Text", "", Theme.SmallSize, Theme.PanelText, TextAnchor.UpperLeft);
        label.RectTransform.StretchToParent();
        // Line breaking is left to the scroller's column limit, so that its count of lines and the
        // label's agree.
        label.WordWrap = false;
        label.LineSpacing = 1.15f;
        var scroller = window.GameObject.AddComponent<TextScroller>();
        scroller.Target = label;
        scroller.VisibleLines = 25;
        scroller.WrapColumns = 42;
        // Repeats the label's 1.15 spacing, so the two must change together. The window is 1130
        // high, so 25 lines fit while this stays within 45.2, a SmallSize of about 39.
        scroller.LineHeight = Theme.SmallSize * 1.15f;

        var track = UIBuilder.CreatePanel(card.Transform, "Scroll Track", Theme.Track, 8f);
        track.RaycastTarget = false;
        track.RectTransform.SetAnchor(new Vector2(1f, 1f), new Vector2(16f, 1130f), new Vector2(-44f, -140f));
        var thumb = UIBuilder.CreatePanel(track.Transform, "Thumb", Theme.Secondary, 8f);
        thumb.RaycastTarget = false;
        thumb.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(16f, 200f));
        scroller.Thumb = thumb.RectTransform;
        scroller.ThumbTrack = track.RectTransform;

        var up = UIBuilder.CreateButton(card.Transform, "Up", "^", Theme.Secondary, scroller.ScrollUp);
        ((RectTransform)up.Transform).SetAnchor(new Vector2(0f, 0f), new Vector2(150f, 130f), new Vector2(50f, 60f));
        var down = UIBuilder.CreateButton(card.Transform, "Down", "v", Theme.Secondary, scroller.ScrollDown);
        ((RectTransform)down.Transform).SetAnchor(new Vector2(1f, 0f), new Vector2(150f, 130f), new Vector2(-50f, 60f));
        var back = UIBuilder.CreateButton(card.Transform, "Back", "BACK", Theme.Success);
        ((RectTransform)back.Transform).SetAnchor(new Vector2(0.5f, 0f), new Vector2(460f, 150f), new Vector2(0f, 50f));

        // Set after the label, limits and thumb, so the scroller has its whole layout when the
        // text arrives.
        scroller.Text = text;
        backdrop.GameObject.SetActive(false);
        return new PrivacyPolicyScreen(backdrop.GameObject, scroller, back);
    }
}
