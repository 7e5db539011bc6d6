using System.Numerics;

/// <summary>
/// Sees each steering input where it becomes the ball controller's push, whatever produced it (a drag,
/// keys, a pad). It may change the input or drop it: a replay records here and plays back from here.
/// </summary>
public interface ISteeringTap
{
    /// <summary>Called with each input before the controller applies it; false drops the input.</summary>
    bool Steer(ref Vector2 input);

    /// <summary>
    /// The steering the controller's own update gives this frame (keys, the pad's stick): the live
    /// input while recording, the recorded one while a replay plays.
    /// </summary>
    Vector2 UpdateSteering(Vector2 live);
}
