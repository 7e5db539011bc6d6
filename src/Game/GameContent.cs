using Rollway.Engine;

/// <summary>Teaches the content loader to read the game's designer data files.</summary>
public static class GameContent
{
    public static void Register(Runtime runtime)
    {
        var log = runtime.Log;
        runtime.Content.RegisterReader<GameRules>([".json"], (file, _) => GameRules.Read(file, log));
        LevelLayers.Define();
        var levels = new LevelBuilder(runtime, new LevelKit());
        runtime.Content.RegisterReader<GameObject>([".json"], levels.Read);
    }
}
