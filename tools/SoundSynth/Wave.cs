namespace Rollway.SoundSynth;

/// <summary>Oscillator shapes; the saw and square are band-limited so high notes do not alias.</summary>
public enum Wave
{
    Sine,
    Triangle,
    Saw,
    Square,
}
