using Rollway.Engine;

/// <summary>Teaches the content loader to read the game's designer data files and to make the world's templates.</summary>
public static class GameContent
{
    public static void Register(Runtime runtime)
    {
        var log = runtime.Log;
        runtime.Content.RegisterReader<GameRules>([".json"], (file, _) => GameRules.Read(file, log));
        GameLayers.Define();
        WorldTemplates.Register(runtime);
    }
}
