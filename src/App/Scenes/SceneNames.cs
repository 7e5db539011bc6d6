using Rollway.Engine;

namespace Rollway.App.Scenes;

/// <summary>The game's scenes and where their compositions live.</summary>
public static class SceneNames
{
    public const string Boot = "Boot";

    public static void RegisterAll(Runtime runtime)
    {
        runtime.Scenes.Register(Boot, BootScene.Compose);
    }
}
