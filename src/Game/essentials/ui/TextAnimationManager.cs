/*
 * Animates labels with coroutines that wait out a start delay and then change the text step by
 * step. Counting interpolates by elapsed frame time, while typing appends one character per fixed
 * wait. Only number counts are tracked in Counting; typing leaves it alone.
 */
using System.Collections;
using System.Globalization;
using Rollway.Engine;
using Rollway.Engine.UI;

namespace Quenlo.Essentials.UI;

/// <summary>Counts numbers and types texts on UI labels; every call runs its own routine, so any number can run at once.</summary>
public sealed class TextAnimationManager : Component
{
    /// <summary>Counts still running (their start delay included).</summary>
    public int Counting { get; private set; }

    public void CountNumber(Label TargetText, int InitialValue, int TargetValue, float StartDelay, float Duration)
    {
        // Raised before the routine starts, so a count still waiting out its delay is included.
        Counting++;
        StartCoroutine(Count(TargetText, InitialValue, TargetValue, StartDelay, Duration));
    }

    public void TypeText(Label TargetText, string textToType, float StartDelay, float Duration) =>
        TypeText([TargetText], textToType, StartDelay, Duration);

    public void TypeText(Label[] TargetText, string textToType, float StartDelay, float Duration)
    {
        // Labels are cleared at once, not after the delay.
        foreach (var text in TargetText)
            text.Text = "";
        // Ten characters over 2 seconds wait 0.2 each; empty text skips the division.
        double perCharacter = textToType.Length == 0 ? 0 : Duration / (double)textToType.Length;
        StartCoroutine(Type(TargetText, textToType, StartDelay, perCharacter));
    }

    private IEnumerator Count(Label target, int initial, int targetValue, float delay, float duration)
    {
        yield return new WaitForSeconds(delay);
        var elapsed = 0f;
        while (elapsed < duration)
        {
            var fraction = MathUtil.Clamp01(elapsed / duration);
            // From 100 to 200, a quarter of the way through, this shows 125.
            var shown = MathUtil.RoundToEven(initial + fraction * (targetValue - initial));
            target.Text = shown.ToString(CultureInfo.InvariantCulture);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        // The loop can end short of the target, and a duration of zero skips it, so the exact
        // value is written here.
        target.Text = targetValue.ToString(CultureInfo.InvariantCulture);
        Counting--;
    }

    private static IEnumerator Type(Label[] targets, string text, float delay, double perCharacter)
    {
        yield return new WaitForSeconds(delay);
        foreach (var character in text)
        {
            foreach (var target in targets)
                target.Text += character;
            yield return new WaitForSeconds((float)perCharacter);
        }
    }
}
