/*
 * Checks how arrow keys, the gamepad and the confirm and back actions move the focus, press
 * buttons and reach the panel in front. A shared fixture builds a menu and a hidden modal panel
 * over it, and logs button presses by name in the order they happen. Tests send a key or pad
 * button through helpers that also step one frame, then read the focus and the log. Each test
 * creates its own fixture, so focus and log start empty.
 */
using System.Numerics;
using Rollway.Engine.UI;

namespace Rollway.Engine.Tests.UI;

public sealed class KeyNavigationTests
{
    /// <summary>
    /// A menu panel with a column of two buttons and a third to the right of the top one, and over it
    /// (hidden until shown) a modal panel of its own with one button; presses are recorded by name.
    /// </summary>
    private sealed class Screens : IDisposable
    {
        public Screens()
        {
            Ui = new UITestScene();
            Menu = UIBuilder.CreateRect(Ui.Root, "Menu").GameObject;
            ((RectTransform)Menu.Transform).StretchToParent();
            MenuKeys = PanelKeys.On(Menu);
            Top = Add(Menu.Transform, "Top", new Vector2(400f, 1400f));
            Bottom = Add(Menu.Transform, "Bottom", new Vector2(400f, 800f));
            // Sits 20 units lower than Top but 500 to its right. Moving down from Top must still
            // reach Bottom, so the choice cannot rest on vertical distance alone.
            Right = Add(Menu.Transform, "Right", new Vector2(900f, 1380f));
            // Created after the menu, and as large as the whole canvas, so once active it lies in
            // front and covers every menu button.
            var backdrop = Ui.Box("Modal", new Vector2(540f, 960f), new Vector2(1080f, 1920f));
            Modal = backdrop.GameObject;
            ModalKeys = PanelKeys.On(Modal);
            Only = Add(Modal.Transform, "Only", new Vector2(540f, 400f));
            Modal.SetActive(false);
            Ui.Step();
        }

        public UITestScene Ui { get; }
        public GameObject Menu { get; }
        public PanelKeys MenuKeys { get; }
        public GameObject Modal { get; }
        public PanelKeys ModalKeys { get; }
        public Button Top { get; }
        public Button Bottom { get; }
        public Button Right { get; }
        public Button Only { get; }
        public List<string> Log { get; } = [];

        public Selectable? Focused => Ui.Events.FocusedSelectable;

        public void Key(KeyCode key)
        {
            // The tap is only handled during the next frame, so the step has to follow before the
            // focus or log is read.
            Ui.Input.TapKey(key);
            Ui.Step();
        }

        public void Pad(GamepadButton button)
        {
            Ui.Input.TapPadButton(button);
            Ui.Step();
        }

        private Button Add(Transform parent, string name, Vector2 center)
        {
            var button = UIBuilder.CreateButton(parent, name, name.ToUpperInvariant());
            // With the anchor in the canvas corner the position is that of the button's lower left
            // corner, hence half of its 300 by 150 size is taken off the centre.
            button.RectTransform.SetAnchor(Vector2.Zero, new Vector2(300f, 150f), center - new Vector2(150f, 75f));
            button.OnClick.AddListener(() => Log.Add(name));
            return button;
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Arrow_keys_move_the_focus_to_the_nearest_visible_button_that_way_and_enter_presses_it()
    {
        using var s = new Screens();
        Assert.Null(s.Focused);

        // The first press focuses the top-most button; the nearest one that way follows.
        s.Key(KeyCode.DownArrow);
        Assert.Same(s.Top, s.Focused);
        Assert.Equal(SelectionState.Selected, s.Top.CurrentState);
        s.Key(KeyCode.RightArrow);
        Assert.Same(s.Right, s.Focused);
        // Nothing lies further right, so the focus stays instead of wrapping round or being lost.
        s.Key(KeyCode.RightArrow);
        Assert.Same(s.Right, s.Focused);
        s.Key(KeyCode.DownArrow);
        Assert.Same(s.Bottom, s.Focused);
        Assert.Equal(SelectionState.Normal, s.Top.CurrentState);
        s.Key(KeyCode.Return);
        Assert.Equal(["Bottom"], s.Log);

        // The focus shows as a frame drawn over the button.
        var drawn = s.Ui.Events.BuildDrawList().VertexCount;
        // A button that can no longer be pressed loses the focus, and its frame disappears from
        // the draw list with it.
        s.Bottom.Interactable = false;
        s.Ui.Step();
        Assert.Null(s.Focused);
        Assert.True(s.Ui.Events.BuildDrawList().VertexCount < drawn);

        // A mouse press takes the focus away.
        s.Key(KeyCode.UpArrow);
        Assert.Same(s.Top, s.Focused);
        // Given directly in screen pixels, in a corner away from the buttons, so the press itself
        // triggers none of them.
        s.Ui.Click(new Vector2(5f, 5f));
        Assert.Null(s.Focused);
    }

    [Fact]
    public void The_pad_navigates_like_the_keys_a_stick_flick_moves_once_and_buttons_under_a_modal_panel_are_skipped()
    {
        using var s = new Screens();
        s.Pad(GamepadButton.DPadDown);
        Assert.Same(s.Top, s.Focused);
        // Down is negative y on the stick. Holding it for five frames must end on Bottom, and the
        // stick returns to the centre before the next flick counts.
        s.Ui.Input.MoveLeftStick(new Vector2(0f, -0.9f));
        s.Ui.Step(5);
        Assert.Same(s.Bottom, s.Focused);
        s.Ui.Input.MoveLeftStick(Vector2.Zero);
        s.Ui.Step();
        s.Ui.Input.MoveLeftStick(new Vector2(0f, 0.9f));
        s.Ui.Step();
        Assert.Same(s.Top, s.Focused);
        s.Ui.Input.MoveLeftStick(Vector2.Zero);
        s.Pad(GamepadButton.A);
        Assert.Equal(["Top"], s.Log);

        // The modal covers the menu: its own button is the only one left to reach.
        s.Modal.SetActive(true);
        s.Ui.Step();
        // Top had the focus until now; being covered by the modal is enough to lose it.
        Assert.Null(s.Focused);
        foreach (var key in new[] { KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.DownArrow })
        {
            s.Key(key);
            Assert.Same(s.Only, s.Focused);
        }
        // While a button has the focus Start presses it. Where navigation is off the same button
        // means back, as the next test shows.
        s.Pad(GamepadButton.Start);
        Assert.Equal(["Top", "Only"], s.Log);
    }

    [Fact]
    public void Back_and_confirm_go_to_the_front_panel_and_start_goes_back_where_navigation_is_off()
    {
        using var s = new Screens();
        s.MenuKeys.OnBack.AddListener(() => s.Log.Add("menu back"));
        s.MenuKeys.OnSubmit.AddListener(() => s.Log.Add("menu submit"));
        s.ModalKeys.OnBack.AddListener(() => s.Log.Add("modal back"));

        s.Key(KeyCode.Escape);
        // No button has the focus here, so confirm goes to the menu's own submit action.
        s.Key(KeyCode.Return);
        s.Modal.SetActive(true);
        s.Ui.Step();
        s.Pad(GamepadButton.B);
        // Without a submit action confirm focuses the first button; the next one presses it.
        s.Key(KeyCode.Return);
        Assert.Same(s.Only, s.Focused);
        s.Key(KeyCode.Return);
        Assert.Equal(["menu back", "menu submit", "modal back", "Only"], s.Log);

        s.Log.Clear();
        // This also drops the focus Only was holding, and the arrow key that follows can no longer
        // bring it back.
        s.ModalKeys.Navigation = false;
        s.Key(KeyCode.DownArrow);
        s.Pad(GamepadButton.Start);
        Assert.Null(s.Focused);
        Assert.Equal(["modal back"], s.Log);
    }

    [Fact]
    public void While_an_input_field_has_the_keyboard_the_keys_are_its_own()
    {
        using var s = new Screens();
        s.MenuKeys.OnBack.AddListener(() => s.Log.Add("menu back"));
        var field = UIBuilder.CreateInputField(s.Menu.Transform, "Name");
        field.RectTransform.SetAnchor(Vector2.Zero, new Vector2(400f, 120f), new Vector2(300f, 200f));
        s.Ui.Step();
        s.Ui.Click(s.Ui.ToScreen(new Vector2(500f, 260f)));
        Assert.True(field.IsFocused);

        s.Key(KeyCode.DownArrow);
        // The first Escape is used up by ending the edit and must not reach the menu's back
        // action; the second one, with the field released, does.
        s.Key(KeyCode.Escape);
        Assert.Null(s.Focused);
        Assert.Empty(s.Log);
        Assert.False(field.IsFocused);
        s.Key(KeyCode.Escape);
        Assert.Equal(["menu back"], s.Log);
    }
}
