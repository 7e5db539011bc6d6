using Rollway.App.Scenes.Classic;
using Rollway.Engine;

namespace Rollway.App.Scenes;

/// <summary>The game's scenes and where their compositions live.</summary>
public static class SceneNames
{
    /// <summary>The scene a run starts in.</summary>
    public const string Start = ClassicScene.Name;

    public static void RegisterAll(Runtime runtime)
    {
        runtime.Scenes.Register(ClassicScene.Name, ClassicScene.Compose);
    }
}
