using Rollway.App.Scenes.Boot;
using Rollway.App.Scenes.Classic;
using Rollway.App.Scenes.Mini;
using Rollway.App.Scenes.Tutorial;
using Rollway.Engine;

namespace Rollway.App.Scenes;

/// <summary>The game's scenes and where their compositions live.</summary>
public static class SceneNames
{
    public const string Boot = BootScene.Name;
    public const string Tutorial = TutorialScene.Name;
    public const string Classic = ClassicScene.Name;
    public const string Mini = MiniScene.Name;

    /// <summary>The scene a run starts in.</summary>
    public const string Start = Boot;

    /// <summary>The names <c>--scene</c> accepts, in lower case, with the scene each starts.</summary>
    public static readonly IReadOnlyDictionary<string, string> ByOption = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["boot"] = Boot,
        ["tutorial"] = Tutorial,
        ["classic"] = Classic,
        ["mini"] = Mini,
    };

    public static void RegisterAll(Runtime runtime)
    {
        runtime.Scenes.RegisterSteps(BootScene.Name, BootScene.Compose);
        runtime.Scenes.RegisterSteps(TutorialScene.Name, TutorialScene.Compose);
        runtime.Scenes.RegisterSteps(ClassicScene.Name, ClassicScene.Compose);
        runtime.Scenes.RegisterSteps(MiniScene.Name, MiniScene.Compose);
    }
}
