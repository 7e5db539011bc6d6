using System.Globalization;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Quenlo.Essentials.UI;

/// <summary>The multiplier needle's demonstration: it starts the needle with its scene, and its button shows what ten coins would become.</summary>
public sealed class Demo2X : Component
{
    public _2xSliderChecker? _2xMultiplier { get; set; }

    public PlainText? _multiplierText { get; set; }

    public PlainText? _finalText { get; set; }

    protected override void Start() => ActivateMultiplierChekcing();

    public void ActivateMultiplierChekcing() => _2xMultiplier?.StartMultiplier(_multiplierText);

    public void _2XBtn()
    {
        if (_2xMultiplier == null || _finalText == null)
            return;
        _finalText.Text = string.Format(CultureInfo.InvariantCulture, "{0} Coins Received", _2xMultiplier.GiveValue * 10f);
    }
}
