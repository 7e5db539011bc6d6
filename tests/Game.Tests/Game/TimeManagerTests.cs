/*
 * Checks the countdowns of timed rewards: the text shown, the completed flag and the start time
 * saved in the preferences. A test usually seeds a stored start, loads a menu scene through
 * StartMenu, moves the harness clock and then either steps frames or calls the manager directly.
 * The stored start is what a period is measured from, so the tests also cover starts that are
 * missing, unreadable or in the future. Stepping a frame moves the clock a little as well, which
 * is why several expected texts are a second short of the round figure.
 */
using System.Globalization;
using Quenlo.Essentials.Time;
using Rollway.Engine;
using Rollway.Engine.Testing;
using Rollway.Engine.UI;

namespace Rollway.Game.Tests.Game;

public sealed class TimeManagerTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Local);
    private readonly EngineHarness _harness = new();
    private TimeManager _manager = null!;

    /// <summary>
    /// xUnit creates a new instance for each test case, so each begins with its own harness and the
    /// clock at noon.
    /// </summary>
    public TimeManagerTests()
    {
        _harness.Clock.SetLocalNow(Noon);
    }

    public void Dispose() => _harness.Dispose();

    private PreferenceStore Prefs => _harness.Runtime.Prefs;

    /// <summary>
    /// Uses the manager's own format constant and the invariant culture, so the seeded text is
    /// readable whatever the culture of the machine.
    /// </summary>
    private static string Stored(DateTime time) => time.ToString(TimeManager.STORED_TIME_FORMAT, CultureInfo.InvariantCulture);

    /// <summary>Starts a menu scene whose manager has one item per (key, hours) with its own text.</summary>
    private TimedItem[] StartMenu(bool checkTime = true, params (string Key, float Hours)[] items)
    {
        // The items are created outside the scene callback so that the caller gets the same
        // objects the manager updates. The list given to the manager is a new one, but its
        // elements are shared.
        var timed = items.Select(i => new TimedItem { Key = i.Key, ResetTimeInHours = i.Hours }).ToArray();
        _harness.LoadScene("Menu", _ =>
        {
            var offers = new GameObject("Offers");
            _manager = offers.AddComponent<TimeManager>();
            _manager.CheckTime = checkTime;
            foreach (var item in timed)
                item.Text = new GameObject(item.Key).AddComponent<Label>();
            // The items are assigned while the scene is being built, so they are in place when the
            // manager starts and first writes their texts.
            _manager.TimedItems = [.. timed];
        });
        return timed;
    }

    /// <summary>
    /// Days appear from 24 hours up, months count 30 days and years 365. 1080 hours are 45 days, so
    /// 1 month and 15 days; 9600 hours are 400 days, so 1 year and 35 days, shown as 1 month. 8784
    /// hours are 366 days, and with one day used exactly 1 year and 0 months remain. A half-hour
    /// period is already over at exactly 30 minutes.
    /// </summary>
    [Theory]
    [InlineData(24f, 90, "23:58M:30S")]
    [InlineData(48f, 3600, "1 Day(s) : 23H:00M:00S")]
    [InlineData(1f, 0, "01:00M:00S")]
    [InlineData(1080f, 0, "1 Month(s) : 15 Day(s)")]
    [InlineData(9600f, 0, "1 Year(s) : 1 Month(s)")]
    [InlineData(8784f, 86400, "1 Year(s) : 0 Month(s)")]
    [InlineData(0.5f, 31 * 60, "WATCH AD!")]
    [InlineData(0.5f, 30 * 60, "WATCH AD!")]
    public void The_text_shows_the_time_left_of_the_period_or_WATCH_AD_once_it_is_over(float hours, int secondsSinceTaken, string expected)
    {
        Prefs.SetString(TimeManager.MENU_REWARD_COIN, Stored(Noon));
        var item = StartMenu(true, (TimeManager.MENU_REWARD_COIN, hours))[0];

        // The clock is set after the scene has loaded and no frame is stepped, so the time since
        // the start is exact.
        _harness.Clock.SetLocalNow(Noon.AddSeconds(secondsSinceTaken));
        _manager.GetTimeLeft(item);

        Assert.Equal(expected, item.Text!.Text);
        Assert.Equal(expected == TimeManager.WATCH_AD, item.IsTimeCompleted);
    }

    [Fact]
    public void The_running_loop_counts_down_every_item_not_only_the_first()
    {
        Prefs.SetString(TimeManager.MENU_REWARD_COIN, Stored(Noon));
        Prefs.SetString(TimeManager.SHOP_REWARD_COIN, Stored(Noon));
        // This item has used 59 of its 60 minutes, so it runs out within the 90 seconds that
        // follow while the other two keep counting.
        Prefs.SetString(TimeManager.BALL_SELECTION_REWARD_COIN, Stored(Noon.AddMinutes(-59)));
        var items = StartMenu(true, (TimeManager.MENU_REWARD_COIN, 1f), (TimeManager.SHOP_REWARD_COIN, 2f), (TimeManager.BALL_SELECTION_REWARD_COIN, 1f));
        _harness.Step(5);

        // Ninety seconds later, with frames running: each text has moved on by itself.
        _harness.StepSeconds(2f);
        _harness.Clock.SetLocalNow(Noon.AddSeconds(90));
        _harness.Step();
        // One hour less 90 seconds is 58:30, but the frame just stepped may take a fraction more,
        // and fractions of a second are cut off, giving 29.
        Assert.Matches("^00:58M:(29|30)S$", items[0].Text!.Text);
        Assert.Matches("^01:58M:(29|30)S$", items[1].Text!.Text);
        Assert.Equal(TimeManager.WATCH_AD, items[2].Text!.Text);
        Assert.Equal([false, false, true], items.Select(i => i.IsTimeCompleted));
    }

    [Fact]
    public void A_completed_item_keeps_WATCH_AD_until_ResetTime_starts_a_full_period_again()
    {
        Prefs.SetString(TimeManager.SHOP_REWARD_COIN, Stored(Noon.AddMinutes(-31)));
        var item = StartMenu(true, (TimeManager.SHOP_REWARD_COIN, 0.5f))[0];
        _harness.Step(30);

        Assert.Equal(TimeManager.WATCH_AD, item.Text!.Text);
        Assert.True(_manager.IsTimeCompleted(TimeManager.SHOP_REWARD_COIN));

        _harness.Clock.SetLocalNow(Noon.AddHours(1));
        // A reset saves the current clock time as the new start and clears the completed flag at
        // once, before another frame runs.
        _manager.ResetTime(TimeManager.SHOP_REWARD_COIN);
        Assert.False(item.IsTimeCompleted);
        Assert.Equal("2026-03-14T13:00:00", Prefs.GetString(TimeManager.SHOP_REWARD_COIN));

        _harness.Step();
        // One frame into the new half hour, slightly less than 30 minutes is left, which is cut
        // down to 29:59.
        Assert.Equal("00:29M:59S", item.Text.Text);
        Assert.False(item.IsTimeCompleted);
    }

    [Fact]
    public void A_new_item_is_completed_at_once_while_its_first_period_counts_down()
    {
        // The odd milliseconds show that the start saved for an item without a stored time keeps
        // its fraction.
        _harness.Clock.SetLocalNow(Noon.AddMilliseconds(789));
        var item = StartMenu(true, (TimeManager.BALL_SELECTION_REWARD_COIN, 24f))[0];

        var stored = Prefs.GetString(TimeManager.BALL_SELECTION_REWARD_COIN);
        Assert.StartsWith("2026-03-14T12:00:00.", stored, StringComparison.Ordinal);
        Assert.Equal(_harness.Clock.LocalNow, DateTime.ParseExact(stored, TimeManager.STORED_TIME_FORMAT, CultureInfo.InvariantCulture));

        _harness.Step();
        // A new item can be claimed immediately, so here the completed flag is true although the
        // text counts down and does not read WATCH AD.
        Assert.True(item.IsTimeCompleted);
        Assert.Equal("23:59M:59S", item.Text!.Text);
    }

    [Fact]
    public void With_CheckTime_off_the_text_is_written_only_when_the_scene_starts()
    {
        Prefs.SetString(TimeManager.MENU_REWARD_COIN, Stored(Noon));
        var item = StartMenu(false, (TimeManager.MENU_REWARD_COIN, 24f))[0];
        var atStart = item.Text!.Text;
        // The clock has already moved a little past noon when the text is written; exactly 24
        // hours would read "1 Day(s) : 00H:00M:00S".
        Assert.Equal("23:59M:59S", atStart);

        // An hour passes and ten frames run, yet the text must stay as it was. Once checking is
        // switched on, a single frame catches up with the whole hour.
        _harness.Clock.Advance(3600);
        _harness.Step(10);
        Assert.Equal(atStart, item.Text.Text);

        _manager.CheckTime = true;
        _harness.Step();
        Assert.StartsWith("22:59M:5", item.Text.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_stored_start_keeps_its_fraction_of_a_second_and_a_whole_second_save_still_reads()
    {
        var items = StartMenu(true, (TimeManager.MENU_REWARD_COIN, 24f), (TimeManager.SHOP_REWARD_COIN, 24f));
        _harness.Clock.SetLocalNow(Noon.AddMilliseconds(789));
        _manager.ResetTime(TimeManager.MENU_REWARD_COIN);
        Assert.Equal("2026-03-14T12:00:00.789", Prefs.GetString(TimeManager.MENU_REWARD_COIN));
        // A time without a fraction must parse with the same format. Its start is 789 ms earlier
        // than the other item's, so 90.789 seconds have passed instead of 90, and the text shows
        // 29 seconds instead of 30.
        Prefs.SetString(TimeManager.SHOP_REWARD_COIN, "2026-03-14T12:00:00");

        _harness.Clock.SetLocalNow(Noon.AddSeconds(90).AddMilliseconds(789));
        _manager.GetTimeLeft(items[0]);
        _manager.GetTimeLeft(items[1]);

        Assert.Equal("23:58M:30S", items[0].Text!.Text);
        Assert.Equal("23:58M:29S", items[1].Text!.Text);
        Assert.DoesNotContain(_harness.LogLines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// The cases are a clock set back three days, one set back a single second, and a start so late
    /// that adding 24 hours would pass DateTime.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("2026-03-14T12:00:00", -3 * 86400)]
    [InlineData("2026-03-14T12:00:00", -1)]
    [InlineData("9999-12-31T23:59:59", 0)]
    public void A_start_in_the_future_counts_as_now_with_a_warning_so_no_more_than_one_period_is_left(string stored, int clockOffsetSeconds)
    {
        Prefs.SetString(TimeManager.MENU_REWARD_COIN, stored);
        _harness.Clock.SetLocalNow(Noon.AddSeconds(clockOffsetSeconds));
        var item = StartMenu(true, (TimeManager.MENU_REWARD_COIN, 24f))[0];

        // Exactly one full period is left because the start was replaced by the current time,
        // which is also saved over the stored one.
        Assert.Equal("1 Day(s) : 00H:00M:00S", item.Text!.Text);
        var warning = Assert.Single(_harness.LogLines, l => l.Level == LogLevel.Warning);
        Assert.Equal($"Timed item 'Menu Reward Coin' has a stored start time in the future (\"{stored}\"); its period starts now", warning.Text);
        Assert.Equal(Stored(_harness.Clock.LocalNow), Prefs.GetString(TimeManager.MENU_REWARD_COIN));

        // The period runs from the moment it was found in the future, with no further warning.
        _harness.Clock.Advance(90);
        // With the corrected start saved, 90 seconds later the countdown is ordinary and the
        // warning count stays at one.
        _manager.GetTimeLeft(item);
        Assert.Equal("23:58M:30S", item.Text.Text);
        Assert.Single(_harness.LogLines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// One text is no date at all and the other is a date in a different layout. Both are handled
    /// like a missing start: the item is completed at once and the current time is saved.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("3/14/2026 11:00:00 AM")]
    public void A_stored_time_that_cannot_be_read_starts_the_item_as_new_with_a_warning(string stored)
    {
        Prefs.SetString(TimeManager.MENU_REWARD_COIN, stored);
        var item = StartMenu(true, (TimeManager.MENU_REWARD_COIN, 24f))[0];

        var warning = Assert.Single(_harness.LogLines, l => l.Level == LogLevel.Warning);
        Assert.Equal($"Timed item 'Menu Reward Coin' has a stored start time that cannot be read (\"{stored}\"); it starts as a new item", warning.Text);
        Assert.True(item.IsTimeCompleted);
        Assert.Equal(Stored(_harness.Clock.LocalNow), Prefs.GetString(TimeManager.MENU_REWARD_COIN));
    }

    [Fact]
    public void Keys_name_the_first_item_exactly_and_an_unknown_key_is_left_alone()
    {
        // Two items share a key on purpose: lookups must return the first. Matching is
        // case-sensitive, and an unknown key gives -1 or false instead of an exception.
        StartMenu(true, ("Daily Gift", 24f), ("Daily Gift", 1f), ("Spin", 2f));

        Assert.Equal(0, _manager.IndexOf("Daily Gift"));
        Assert.Equal(2, _manager.IndexOf("Spin"));
        Assert.Equal(-1, _manager.IndexOf("daily gift"));
        Assert.False(_manager.IsTimeCompleted("Nothing"));

        _manager.ResetTime("Nothing");
        Assert.Contains("No timed item has the key 'Nothing'; nothing was reset", _harness.Messages);
        // Resetting an unknown key only logs a message; it must not leave a stray preference
        // behind.
        Assert.False(Prefs.HasKey("Nothing"));
    }
}
