using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.App.Scenes.Message;

/// <summary>
/// A screen that says why the game cannot start, with a button to close it. It needs nothing from the
/// data folder, so it can be shown by a copy of the game that must not touch it.
/// </summary>
public static class MessageScene
{
    public const string Name = "Message";

    /// <summary>Registers the screen with its <paramref name="title"/> and <paramref name="text"/>.</summary>
    public static void Register(Runtime runtime, string title, string text) =>
        runtime.Scenes.Register(Name, _ => Compose(title, text));

    private static void Compose(string title, string text)
    {
        var theme = UITheme.Current;
        new GameObject("Main Camera").AddComponent<Camera>();
        var canvas = UIBuilder.CreateCanvas("Message");
        var backdrop = UIBuilder.CreateImage(canvas.Transform, "Backdrop", null, UITheme.Darker(theme.Secondary, 0.55f));
        backdrop.RectTransform.StretchToParent();
        var card = UIBuilder.CreatePanel(backdrop.Transform, "Card", theme.Panel);
        card.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(900f, 900f), Vector2.Zero);

        var heading = UIBuilder.CreateLabel(card.Transform, "Title", title, theme.HeadingSize, theme.Danger);
        heading.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(800f, 160f), new Vector2(0f, -110f));
        heading.AutoSize = true;

        var body = UIBuilder.CreateLabel(card.Transform, "Text", text, theme.BodySize, theme.PanelText);
        body.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(780f, 440f), new Vector2(0f, 20f));
        body.AutoSize = true;

        var close = UIBuilder.CreateButton(card.Transform, "Close", "CLOSE", theme.Primary, () => Runtime.Current.RequestQuit());
        ((RectTransform)close.Transform).SetAnchor(new Vector2(0.5f, 0f), new Vector2(520f, theme.ButtonHeight), new Vector2(0f, 80f));
    }
}
