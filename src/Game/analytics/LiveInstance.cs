using Rollway.Engine;

/// <summary>
/// Guards the static instances of the services that survive scene changes: an instance counts only
/// while it is alive in the running game (a closed game's instance does not block the next game's).
/// </summary>
internal static class LiveInstance
{
    public static T? Of<T>(T? instance) where T : Component =>
        instance != null && Runtime.HasCurrent && ReferenceEquals(instance.GameObject.Runtime, Runtime.Current) ? instance : null;
}
