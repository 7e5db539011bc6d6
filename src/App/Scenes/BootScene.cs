using Rollway.Engine;

namespace Rollway.App.Scenes;

/// <summary>The first scene of every run.</summary>
public static class BootScene
{
    public static void Compose(Scene scene)
    {
        _ = new GameObject("Boot");
    }
}
