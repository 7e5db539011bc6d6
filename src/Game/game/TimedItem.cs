using Rollway.Engine;
using Rollway.Engine.UI;

namespace Quenlo.Essentials.Time;

/// <summary>
/// An offer that becomes available again a number of hours after it was last taken. The start of its
/// period is kept in the preference store under <see cref="Key"/>; <see cref="TimeManager"/> keeps
/// <see cref="IsTimeCompleted"/> and the text up to date.
/// </summary>
[CopyWithTemplate]
public sealed class TimedItem
{
    private string key = "";
    private float resetTimeInHours;
    private Label? _text;
    private bool isTimeCompleted;

    // What was last written to the text, so an unchanged countdown is not formatted again every frame.
    private int _shownSeconds = -1;
    private string? _shownText;

    /// <summary>The item's name and its key in the preference store.</summary>
    public string Key
    {
        get => key;
        set => key = value ?? "";
    }

    /// <summary>Length of the item's period, in hours.</summary>
    public float ResetTimeInHours
    {
        get => resetTimeInHours;
        set => resetTimeInHours = value;
    }

    /// <summary>Where the countdown or "WATCH AD!" is written; an item without one is still timed.</summary>
    public Label? Text
    {
        get => _text;
        set => _text = value;
    }

    /// <summary>The period is over and the offer may be taken.</summary>
    public bool IsTimeCompleted
    {
        get => isTimeCompleted;
        set => isTimeCompleted = value;
    }

    /// <summary>Shows the countdown of <paramref name="seconds"/> left; an unchanged second is not formatted again.</summary>
    internal void ShowCountdown(int seconds)
    {
        if (_text == null)
            return;
        if (seconds != _shownSeconds || !ReferenceEquals(_text.Text, _shownText))
        {
            _shownText = TimeManager.CountdownText(seconds);
            _shownSeconds = seconds;
        }
        _text.Text = _shownText!;
    }

    internal void ShowCompleted()
    {
        if (_text == null)
            return;
        _shownSeconds = -1;
        _shownText = TimeManager.WATCH_AD;
        _text.Text = TimeManager.WATCH_AD;
    }
}
