using System.Collections;
using System.Globalization;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Quenlo.Essentials.UI;

/// <summary>
/// The finish screen's multiplier needle: it sweeps back and forth across a bar of multipliers on real
/// time (so it moves while the game is paused) until the reward takes its value.
/// </summary>
public sealed class _2xSliderChecker : Component
{
    private Routine? _sliderRoutine;
    private int _multiplierIndex;
    private bool _btnClicked;
    private bool _workingOn;

    public Slider? _2xSlider { get; set; }

    /// <summary>Seconds of one sweep from one end of the bar to the other.</summary>
    public float animationDuration { get; set; } = 0.5f;

    /// <summary>Multipliers laid out evenly along the bar, the first at 0 and the last at 1.</summary>
    public float[] _multipliers { get; set; } = [];

    public Label? _multiplierText { get; set; }

    /// <summary>The needle is sweeping.</summary>
    public bool IsSweeping => _sliderRoutine is { IsDone: false } && !_btnClicked;

    /// <summary>Starts the sweep once in the component's life; later calls do nothing.</summary>
    public void StartMultiplier(Label? _multiplierText)
    {
        if (_workingOn)
            return;
        _workingOn = true;
        if (_multiplierText != null)
            this._multiplierText = _multiplierText;
        StartSweep();
    }

    /// <summary>The same start for a plain text: the text is not written to, the needle alone shows the value.</summary>
    public void StartMultiplier(PlainText? _multiplierText)
    {
        _ = _multiplierText;
        if (_workingOn)
            return;
        _workingOn = true;
        StartSweep();
    }

    public void StopMultiplier()
    {
        if (_sliderRoutine is not null)
            StopCoroutine(_sliderRoutine);
    }

    /// <summary>Stops the needle and gives the multiplier under it.</summary>
    public float GiveValue
    {
        get
        {
            StopMultiplier();
            _btnClicked = true;
            return _multipliers.Length == 0 ? 0f : _multipliers[_multiplierIndex];
        }
    }

    /// <summary>Works out which multiplier the needle stands on and shows it.</summary>
    public void CheckValues()
    {
        var count = _multipliers.Length;
        if (count == 0)
            return;
        var value = _2xSlider?.Value ?? 0f;
        _multiplierIndex = count == 1 ? 0 : Math.Clamp(MathUtil.RoundToEven(value / (1f / (count - 1))), 0, count - 1);
        if (_multiplierText != null)
            _multiplierText.Text = _multipliers[_multiplierIndex].ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The needle's position after <paramref name="elapsed"/> seconds of sweeping: out and back, turning at each end.</summary>
    public static float NeedleAt(float elapsed, float duration)
    {
        if (duration <= 0f)
            return 1f;
        var phase = elapsed / duration % 2f;
        return phase <= 1f ? phase : 2f - phase;
    }

    private void StartSweep()
    {
        if (_multipliers.Length == 0)
            return;
        StopMultiplier();
        _sliderRoutine = StartCoroutine(Sweep());
    }

    // The needle is a triangle wave of the time swept: a frame that passes an end carries on back by
    // what it overshot, so the needle turns without dwelling at the ends however uneven the frames.
    private IEnumerator Sweep()
    {
        var elapsed = 0f;
        while (!_btnClicked)
        {
            // Kept within one round trip, so the sum never loses precision however long the needle runs.
            var roundTrip = 2f * animationDuration;
            elapsed = roundTrip > 0f ? (elapsed + Time.UnscaledDeltaTime) % roundTrip : 0f;
            if (_2xSlider != null)
                _2xSlider.Value = NeedleAt(elapsed, animationDuration);
            CheckValues();
            yield return null;
        }
    }
}
