/*
 * Drives the input field, slider, toggle and dropdown through simulated keys and pointer presses
 * and checks their values, events and visible parts. Each test builds its own scene, so no state
 * passes between them. Typed text and key taps take effect only when a frame is stepped, while
 * values set from code can be read back at once. Positions are given in canvas units on a 1080 by
 * 1920 canvas, whose centre is (540, 960), and are converted to screen pixels before a press.
 */
using System.Numerics;
using Rollway.Engine.UI;

namespace Rollway.Engine.Tests.UI;

public sealed class ControlTests
{
    [Fact]
    public void An_integer_field_takes_the_keyboard_on_a_press_and_rejects_letters()
    {
        using var ui = new UITestScene();
        var field = UIBuilder.CreateInputField(ui.Root, "Level", "Level", InputContentType.IntegerNumber);
        field.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(640f, 130f));
        var changes = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ended.Add);
        ui.Step();

        // Typed before any press, so the field does not have the keyboard and must ignore the
        // digits.
        ui.Input.Type("12");
        ui.Step();
        Assert.Equal("", field.Text);

        ui.Click(ui.ToScreen(new Vector2(540f, 960f)));
        Assert.True(field.IsFocused);
        // Of these eight characters only -, 1, 2 and 3 get through: letters and the point are
        // refused, and so is the second minus because it would not be in front. One change is
        // reported per accepted character, though all arrive in a single frame.
        ui.Input.Type("-1a2b-3.");
        ui.Step();
        Assert.Equal("-123", field.Text);
        Assert.Equal(["-", "-1", "-12", "-123"], changes);
        Assert.Equal(4, field.CaretPosition);

        ui.Input.TapKey(KeyCode.Backspace);
        ui.Step();
        ui.Input.TapKey(KeyCode.Home);
        ui.Step();
        // With the caret at the start of "-12", a 7 would land in front of the minus and another
        // minus would double it, so both are refused.
        ui.Input.Type("7-");
        ui.Step();
        Assert.Equal("-12", field.Text);

        ui.Input.TapKey(KeyCode.Return);
        ui.Step();
        Assert.False(field.IsFocused);
        Assert.Equal(["-12"], ended);
        Assert.Equal("-12", field.TextComponent!.Text);
        Assert.False(field.Placeholder!.Enabled);
    }

    [Fact]
    public void Text_set_from_code_is_filtered_by_the_content_type_and_passwords_show_masked()
    {
        using var ui = new UITestScene();
        var pin = UIBuilder.CreateInputField(ui.Root, "Code", "", InputContentType.Pin);
        // The letters are dropped before the text is stored, and the label shows one asterisk for
        // each of the four digits left.
        pin.Text = "12ab34";
        Assert.Equal("1234", pin.Text);
        Assert.Equal("****", pin.TextComponent!.Text);

        var field = UIBuilder.CreateInputField(ui.Root, "Name", "");
        field.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(640f, 130f));
        field.CharacterLimit = 5;
        field.Text = "Tester";
        Assert.Equal("Teste", field.Text);
    }

    [Fact]
    public void Escape_restores_the_text_and_a_press_elsewhere_ends_the_edit()
    {
        using var ui = new UITestScene();
        var field = UIBuilder.CreateInputField(ui.Root, "Name", "");
        field.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(640f, 130f));
        field.Text = "Ann";
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        var center = ui.ToScreen(new Vector2(540f, 960f));

        ui.Click(center);
        ui.Input.Type("e");
        ui.Step();
        // The text is "Anne" at this point. Escape puts back "Ann", the text from when the edit
        // began, and still raises OnEndEdit, which is why "Ann" is the first entry in the list
        // below.
        ui.Input.TapKey(KeyCode.Escape);
        ui.Step();
        Assert.Equal("Ann", field.Text);

        ui.Click(center);
        ui.Input.Type("a");
        ui.Step();
        ui.Click(ui.ToScreen(new Vector2(100f, 100f)));
        Assert.False(field.IsFocused);
        Assert.Equal(["Ann", "Anna"], ended);
    }

    /// <summary>
    /// Whole-number sliders round halves to the even neighbour, so 4.5 gives 4 but 5.5 gives 6. NaN
    /// cannot be ordered against the limits and has to end at the minimum.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 12.5f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 4.5f, 4f)]
    [InlineData(0f, 10f, true, 5.5f, 6f)]
    [InlineData(-1f, 1f, false, float.NaN, -1f)]
    public void A_slider_clamps_its_value_to_the_range(float min, float max, bool whole, float set, float expected)
    {
        using var ui = new UITestScene();
        // The start value lies a quarter off the middle, 5.25 or 0.25 here, so it matches no
        // expected result and a setter that did nothing would fail.
        var slider = UIBuilder.CreateSlider(ui.Root, "Volume", min, max, (min + max) / 2f + 0.25f);
        slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void A_slider_follows_the_pointer_moves_its_fill_and_reports_changes_once()
    {
        using var ui = new UITestScene();
        var slider = UIBuilder.CreateSlider(ui.Root, "Volume");
        slider.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(800f, 60f));
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        slider.Value = 0.5f;
        // Setting the same value again must not raise a second event.
        slider.Value = 0.5f;
        Assert.Equal([0.5f], changes);
        Assert.Equal(new Vector2(0.5f, 1f), slider.FillRect!.AnchorMax);

        // Press at a quarter of the bar (the bar runs 140..940 units), drag to three quarters.
        ui.Press(ui.ToScreen(new Vector2(340f, 960f)));
        Assert.Equal(0.25f, slider.Value, 4);
        ui.MoveTo(ui.ToScreen(new Vector2(740f, 960f)));
        ui.Release(ui.ToScreen(new Vector2(740f, 960f)));
        Assert.Equal(0.75f, slider.Value, 4);
        Assert.Equal(0.75f, slider.HandleRect!.AnchorMin.X, 4);

        // Lowering the maximum pulls the current 0.75 down to the new limit of 0.5, which is then
        // the full end of the range.
        slider.MaxValue = 0.5f;
        Assert.Equal(0.5f, slider.Value);
        Assert.Equal(1f, slider.NormalizedValue);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_the_matching_object()
    {
        using var ui = new UITestScene();
        var toggle = UIBuilder.CreateToggle(ui.Root, "Music", isOn: true);
        toggle.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(200f, 110f));
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);

        ui.Click(ui.ToScreen(new Vector2(540f, 960f)));

        Assert.False(toggle.IsOn);
        Assert.Equal([false], values);
        Assert.False(toggle.OnObject!.ActiveSelf);
        Assert.True(toggle.OffObject!.ActiveSelf);
    }

    [Fact]
    public void A_dropdown_opens_its_list_on_click_and_a_chosen_option_closes_it()
    {
        using var ui = new UITestScene();
        var dropdown = UIBuilder.CreateDropdown(ui.Root, "Quality", ["Low", "Medium", "High"], value: 1);
        // The offset of 400 raises the control's centre from 960 to 1360, leaving room below it
        // for the open list.
        dropdown.RectTransform.SetAnchor(new Vector2(0.5f), new Vector2(640f, 130f), new Vector2(0f, 400f));
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);
        Assert.Equal("Medium", dropdown.CaptionText!.Text);

        ui.Click(ui.ToScreen(new Vector2(540f, 1360f)));
        Assert.True(dropdown.IsExpanded);
        // The list hangs under the control: 12 padding, then one 110-unit row per option.
        ui.Click(ui.ToScreen(new Vector2(540f, 1360f - 65f - 8f - 12f - 110f * 2.5f)));

        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], chosen);
        Assert.Equal("High", dropdown.CaptionText.Text);

        ui.Click(ui.ToScreen(new Vector2(540f, 1360f)));
        // A press outside closes the list without choosing, so the recorded choices stay as they
        // were. Afterwards nothing may remain at that point to catch later presses.
        ui.Click(ui.ToScreen(new Vector2(60f, 60f)));
        ui.Step();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], chosen);
        Assert.Empty(ui.Events.RaycastAll(ui.ToScreen(new Vector2(60f, 60f))));
    }
}
