namespace Quenlo.Essentials.Audio;

/// <summary>How a sound zone made at run time is set up: its hearing range, its detection range and its repeat pause.</summary>
public record struct SoundEffector(float AudioEffectRange, float PlayerDetectionRange, bool AllowAudioDelay, float Delay);
