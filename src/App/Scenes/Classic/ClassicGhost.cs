/*
 * Builds the ghost race on top of the level scene: recorder, ghost and setting become components
 * of the depot object, while the ball is an object of its own and the time label joins the HUD.
 * The returned ghost holds the recorder, ball and label, and the settings switch reaches it
 * through the setting.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Rollway.App.Scenes.Classic;

/// <summary>The ghost race of the level scene: the recorder, the see-through ghost ball, its HUD time difference and the settings switch.</summary>
public static class ClassicGhost
{
    public static ReplayGhost Build(GameObject depotObject, ClassicScreens screens)
    {
        var recorder = depotObject.AddComponent<ReplayRecorder>();

        var ball = new GameObject("Ghost Ball");
        var renderer = ball.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Sphere(WorldTemplates.BallRadius, 32, 20);
        renderer.SharedMaterial = new Material("Ghost", new Color(0.8f, 0.93f, 1f, 0.5f))
        {
            Transparent = true,
            Emission = new Color(0.3f, 0.42f, 0.6f),
            Smoothness = 0.8f,
        };

        var delta = UIBuilder.CreateLabel(screens.Hud.Transform, "Ghost Delta", "", UITheme.Current.BodySize, UITheme.Current.Text);
        delta.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(420f, 90f), new Vector2(0f, -370f));
        ClassicScreens.Outline(delta);

        var ghost = depotObject.AddComponent<ReplayGhost>();
        ghost.Recorder = recorder;
        ghost.Ball = ball;
        ghost.DeltaText = delta;

        var toggle = screens.GhostSwitch;
        // Found by name, so the switch must keep a "Face" child holding "Off" and "On"; a renamed
        // child would break this build.
        var face = toggle.Transform.Find("Face")!;
        var setting = depotObject.AddComponent<GhostSetting>();
        // Off sits at index 0 and On at index 1.
        setting.Objects = [face.Find("Off")!.GameObject, face.Find("On")!.GameObject];
        setting.Ghost = ghost;
        toggle.OnClick.AddListener(setting.Toggle);
        return ghost;
    }
}
