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

    /// <summary>Starts the sweep once in the component's life; later calls do nothing.</summary>
    public void StartMultiplier(Label? multiplierText)
    {
        if (_workingOn)
            return;
        _workingOn = true;
        if (multiplierText != null)
            _multiplierText = multiplierText;
        if (_multipliers.Length == 0)
            return;
        StopMultiplier();
        _sliderRoutine = StartCoroutine(Sweep());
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

    private IEnumerator Sweep()
    {
        var elapsed = 0f;
        var direction = 1f;
        while (!_btnClicked)
        {
            elapsed += Time.UnscaledDeltaTime * direction;
            var position = MathUtil.Clamp01(animationDuration <= 0f ? 1f : elapsed / animationDuration);
            if (_2xSlider != null)
                _2xSlider.Value = position;
            if (position >= 1f || position <= 0f)
                direction = -direction;
            CheckValues();
            yield return null;
        }
    }
}
