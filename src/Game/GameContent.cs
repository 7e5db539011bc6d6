/*
 * Register gives the runtime's content loader a reader for each kind of data and a builder for the
 * life card, then sets up layers, world templates and levels. The readers and the builder are
 * callbacks, so their work happens when the loader invokes them.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Engine.UI;

/// <summary>Teaches the content loader to read the game's designer data files and to build the templates made in code.</summary>
public static class GameContent
{
    public static void Register(Runtime runtime)
    {
        var log = runtime.Log;
        var content = runtime.Content;
        // Several types share the .json extension, so the type argument, not the extension, tells
        // these readers apart.
        content.RegisterReader<GameRules>([".json"], (file, _) => GameRules.Read(file, log));
        content.RegisterReader<RewardRules>([".json"], (file, _) => RewardRules.Read(file, log));
        content.RegisterReader<Quenlo.Essentials.Optimization.QualityPresets>([".json"], (file, _) => Quenlo.Essentials.Optimization.QualityPresets.Read(file, log));
        content.RegisterReader<Quenlo.Essentials.Audio.MixRules>([".json"], (file, _) => Quenlo.Essentials.Audio.MixRules.Read(file, log));
        content.RegisterReader<Quenlo.Essentials.Creatives.CreativesPlaylist>([".json"], (file, _) => Quenlo.Essentials.Creatives.CreativesPlaylist.Read(file, log));
        content.RegisterReader<VideoClip>([".avi"], ReadClip);
        content.RegisterTemplate(UIManager.LIFE_CARD_PATH, BuildLifeCard);
        GameLayers.Define();
        WorldTemplates.Register(runtime);
        // Both callbacks below are bound to this one builder, so reading ahead and reading use the
        // same instance and LevelKit.
        var levels = new LevelBuilder(runtime, new LevelKit());
        content.RegisterReader<GameObject>([".json"], levels.Read, readAhead: levels.ReadAhead);
    }

    private static VideoClip ReadClip(string file, string path)
    {
        try
        {
            return VideoClip.Load(file);
        }
        catch (VideoFormatException e)
        {
            // Only a format error is translated; other failures, such as a missing file, pass
            // through unchanged. The message names the content path, and the bare reason travels
            // separately as the second argument.
            throw new ContentException($"Video '{path}' cannot be played: {e.Message}", e.Message);
        }
    }

    /// <summary>One life card of the HUD: a heart whose sprite shows a life held or lost.</summary>
    private static void BuildLifeCard(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(100f, 100f);
        // No sprite is set here, so the template alone shows neither state.
        var image = root.AddComponent<Image>();
        image.PreserveAspect = true;
        // Keeps the card out of pointer hit tests, so it does not take presses meant for controls
        // behind it.
        image.RaycastTarget = false;
    }
}
