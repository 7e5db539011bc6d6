/*
 * Runs fill, slider and position tweens on UI widgets and checks their end values and that
 * destroying a widget ends its tween.
 */
using System.Numerics;
using Rollway.Engine.UI;

namespace Rollway.Engine.Tests.UI;

public sealed class UITweenTests
{
    [Fact]
    public void Widget_tweens_reach_their_end_at_their_duration_and_die_with_the_widget()
    {
        using var scene = new UITestScene();
        var image = scene.Box("Fill", new Vector2(100, 100), new Vector2(50, 50));
        image.Type = ImageType.Filled;
        image.FillAmount = 0f;
        var slider = UIBuilder.CreateSlider(scene.Root, "Needle");
        slider.MinValue = 0f;
        slider.MaxValue = 5f;

        image.DoFillAmount(1f, 0.5f).SetEase(Ease.Linear);
        slider.DoValue(5f, 0.5f).SetEase(Ease.Linear);
        var move = image.RectTransform.DoAnchorPos(new Vector2(300, 40), 1f).SetEase(Ease.Linear);
        // 0.55 s lies past the two 0.5 s tweens but short of the 1 s move, so that one is still
        // running when its widget is destroyed.
        scene.Harness.StepSeconds(0.55f);

        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(5f, slider.Value);
        Assert.True(move.IsActive);

        EngineObject.Destroy(image.GameObject);
        scene.Step(2);
        Assert.False(move.IsActive);
    }
}
