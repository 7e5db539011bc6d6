using System.Numerics;
using Quenlo.Essentials.Creatives;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.App.Scenes.Classic;

/// <summary>
/// The creatives card, opened by the menu's CLIPS button: the playlist's clips playing in a loop, the
/// current clip's title under it and a button that opens its link. The manager starts with the scene
/// (the remote switch, the playlist); the clip plays only while the card is open.
/// </summary>
public sealed class ClassicCreatives
{
    private const float VideoHeight = 1180f;

    private static UITheme Theme => UITheme.Current;

    public required GameObject Panel { get; init; }
    public required Button MenuButton { get; init; }
    public required Button Close { get; init; }
    public required CreativesManager Manager { get; init; }

    public static ClassicCreatives Build(ClassicScreens screens, ContentLoader content)
    {
        var root = screens.Canvas.Transform;
        var backdrop = UIBuilder.CreateImage(root, "Creatives", null, Theme.Overlay);
        backdrop.RectTransform.StretchToParent();
        var card = UIBuilder.CreatePanel(backdrop.Transform, "Body", Theme.Panel);
        card.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(860f, 1640f), new Vector2(0f, -20f));
        var ribbon = UIBuilder.CreatePanel(card.Transform, "Ribbon", Theme.Secondary);
        ribbon.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(640f, 150f), new Vector2(0f, 50f));
        var heading = UIBuilder.CreateLabel(ribbon.Transform, "Heading", "CLIPS", Theme.HeadingSize, Theme.Text);
        heading.RectTransform.StretchToParent(14f);

        // The clip's frame keeps the clips' portrait shape.
        var frame = UIBuilder.CreatePanel(card.Transform, "Screen Frame", Theme.PanelText);
        frame.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(VideoHeight * 9f / 16f + 16f, VideoHeight + 16f), new Vector2(0f, -110f));
        var screen = UIBuilder.CreateImage(frame.Transform, "Video", null, Color.White);
        screen.RectTransform.StretchToParent(8f);
        screen.RaycastTarget = false;
        screen.PreserveAspect = true;
        var player = screen.GameObject.AddComponent<VideoPlayer>();
        // The card pauses a game that is not running anyway; real time keeps the clip moving on it.
        player.TimeSource = VideoTimeSource.RealTime;
        screen.GameObject.AddComponent<VideoImage>().Player = player;

        var title = UIBuilder.CreateLabel(card.Transform, "Title", "", Theme.HeadingSize, Theme.PanelText);
        title.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(760f, 100f), new Vector2(0f, 210f));
        var open = UIBuilder.CreateButton(card.Transform, "Open Link", "OPEN LINK", Theme.Primary);
        Rect(open.Transform).SetAnchor(new Vector2(0f, 0f), new Vector2(360f, 130f), new Vector2(50f, 50f));
        var close = UIBuilder.CreateButton(card.Transform, "Close", "CLOSE", Theme.Success);
        Rect(close.Transform).SetAnchor(new Vector2(1f, 0f), new Vector2(330f, 130f), new Vector2(-50f, 50f));

        var menuButton = UIBuilder.CreateButton(screens.Menu.Transform, "Clips", "CLIPS", Theme.Secondary);
        Rect(menuButton.Transform).SetAnchor(new Vector2(1f, 0f), new Vector2(260f, 130f), new Vector2(-50f, 60f));

        var manager = menuButton.GameObject.AddComponent<CreativesManager>();
        // A tester's development build follows the remote switch; a release build always shows the clips.
        manager.alwaysAllowInEditor = false;
        manager.videoPlayer = player;
        manager.titleText = title;
        manager.openUrlButton = open;
        manager.videoPlaylist = content.Load<CreativesPlaylist>(CreativesPlaylist.ContentPath)?.Videos ?? [];
        manager.HideWhenOff.Add(menuButton.GameObject);

        var view = new ClassicCreatives { Panel = backdrop.GameObject, MenuButton = menuButton, Close = close, Manager = manager };
        menuButton.OnClick.AddListener(() => screens.Show(view.Panel));
        close.OnClick.AddListener(() => screens.Show(screens.Menu));
        PanelKeys.On(view.Panel).OnBack.AddListener(close.Press);
        foreach (var button in new[] { menuButton, open, close })
            button.OnClick.AddListener(ClickSound);
        backdrop.GameObject.SetActive(false);
        return view;
    }

    private static RectTransform Rect(Transform transform) => (RectTransform)transform;

    private static void ClickSound() => Quenlo.Essentials.Audio.AudioManager.Manager?.ButtonClick();
}
