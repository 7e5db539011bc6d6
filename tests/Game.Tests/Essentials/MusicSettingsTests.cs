/*
 * Checks which song a level gets and how the music settings are read from a JSON file. The loading
 * test writes its own content folder, runs the real loader on it and counts warnings, since a bad
 * value must be reported and replaced by its default without stopping the game.
 */
using Quenlo.Essentials.Audio;
using Rollway.Engine;

namespace Rollway.Game.Tests.Essentials;

public sealed class MusicSettingsTests
{
    /// <summary>
    /// With two play songs, odd levels take the first and even levels the second, so 3 wraps round
    /// to the first. Level 0 lies before the first level and must still give a song, and a bonus
    /// level ignores the number.
    /// </summary>
    [Theory]
    [InlineData(1, false, "Sounds/Music Play 1")]
    [InlineData(2, false, "Sounds/Music Play 2")]
    [InlineData(3, false, "Sounds/Music Play 1")]
    [InlineData(int.MaxValue, false, "Sounds/Music Play 1")]
    [InlineData(0, false, "Sounds/Music Play 1")]
    [InlineData(2, true, "Sounds/Music Bonus")]
    public void Play_levels_take_the_play_songs_in_turn_and_bonus_levels_the_bonus_song(int level, bool bonus, string song) =>
        Assert.Equal(song, new MusicSettings().ForLevel(level, bonus));

    /// <summary>
    /// Each of the four bad fields in the first row warns by itself, while a root that is not an
    /// object, or broken JSON, gives one warning for the whole text.
    /// </summary>
    [Theory]
    [InlineData("""{ "menu": 3, "play": [], "crossfadeSeconds": -1, "volume": 2 }""", 4)]
    [InlineData("""{ "menu": "Sounds/Other", "play": ["Sounds/X"], "crossfadeSeconds": 4, "volume": 0.3 }""", 0)]
    [InlineData("""[1, 2]""", 1)]
    [InlineData("""{ "menu": """, 1)]
    public void Bad_values_are_reported_by_field_and_fall_back_to_their_defaults(string json, int warnings)
    {
        var folder = Directory.CreateTempSubdirectory("rollway-music-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "Config"));
            File.WriteAllText(Path.Combine(folder, "Config", "Music.json"), json);
            // Declared inside the try, so the harness is disposed before the finally block deletes
            // the folder it reads.
            using var harness = GameHarness.Create(contentDirectory: folder);
            var settings = MusicSettings.Load(harness.Runtime.Content, harness.Runtime.Log);
            Assert.Equal(warnings, harness.LogLines.Count(l => l.Level == LogLevel.Warning));
            var defaults = new MusicSettings();
            if (warnings == 0)
            {
                Assert.Equal(("Sounds/Other", "Sounds/X", 4f, 0.3f), (settings.Menu, settings.Play.Single(), settings.CrossfadeSeconds, settings.Volume));
                // With a single play song, level 2 wraps back to it.
                Assert.Equal("Sounds/X", settings.ForLevel(2, false));
            }
            else
            {
                Assert.Equal((defaults.Menu, defaults.CrossfadeSeconds, defaults.Volume), (settings.Menu, settings.CrossfadeSeconds, settings.Volume));
                Assert.Equal(defaults.Play, settings.Play);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
