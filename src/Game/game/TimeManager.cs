using System.Globalization;
using Rollway.Engine;

namespace Quenlo.Essentials.Time;

/// <summary>
/// Keeps the timed offers of a scene: for each item the local date and time its period started is
/// kept in the preference store, and every frame the time left is shown as a countdown on the item's
/// text, or "WATCH AD!" once the period is over. The local clock is the engine's, so tests can move it.
/// </summary>
public class TimeManager : Component
{
    public static readonly string MENU_REWARD_COIN = "Menu Reward Coin";
    public static readonly string SHOP_REWARD_COIN = "Shop Reward Coin";
    public static readonly string BALL_SELECTION_REWARD_COIN = "Ball Selection Reward Coin";

    /// <summary>The text of an item whose period is over.</summary>
    public const string WATCH_AD = "WATCH AD!";

    /// <summary>
    /// How a period's start is stored: culture-free and read back exactly, with the fraction of a
    /// second when there is one (saves written to the whole second read the same).
    /// </summary>
    public const string STORED_TIME_FORMAT = "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF";

    private static readonly string[] ReadableTimeFormats = [STORED_TIME_FORMAT, "yyyy-MM-dd'T'HH:mm:ss"];

    private const int YEAR = 31_536_000;
    private const int MONTH = 2_592_000;
    private const int DAY = 86_400;
    private const int HOUR = 3_600;
    private const int MINUTE = 60;
    private const double MAX_COUNTDOWN_SECONDS = 2_000_000_000.0;

    private List<TimedItem> timedItems = [];
    private bool _checkTime = true;

    /// <summary>A slot for the scene's manager; the game itself does not fill it.</summary>
    public static TimeManager? Instance { get; set; }

    /// <summary>The items, in the designer's order.</summary>
    public List<TimedItem> TimedItems
    {
        get => timedItems;
        set => timedItems = value ?? [];
    }

    /// <summary>Update the items every frame (they are always updated once when the scene starts).</summary>
    public bool CheckTime
    {
        get => _checkTime;
        set => _checkTime = value;
    }

    protected override void Start() => UpdateAll();

    protected override void Update()
    {
        if (_checkTime)
            UpdateAll();
    }

    /// <summary>Restarts the period of the first item with this key (the button that takes the offer).</summary>
    public void ResetTime(string key)
    {
        var index = IndexOf(key);
        if (index < 0)
        {
            Log.Warning($"No timed item has the key '{key}'; nothing was reset");
            return;
        }
        SaveTime(timedItems[index]);
    }

    /// <summary>Whether the first item with this key may be taken; false when no item has it.</summary>
    public bool IsTimeCompleted(string key)
    {
        var index = IndexOf(key);
        return index >= 0 && timedItems[index].IsTimeCompleted;
    }

    /// <summary>The position of the first item with this key (exact comparison), or -1.</summary>
    public int IndexOf(string Name) => timedItems.FindIndex(item => string.Equals(item.Key, Name, StringComparison.Ordinal));

    /// <summary>Works out the time left of <paramref name="item"/> and updates its flag and text.</summary>
    public void GetTimeLeft(TimedItem item)
    {
        var stored = Prefs.GetString(item.Key);
        if (stored.Length == 0)
        {
            StartAsNew(item);
            return;
        }
        if (!DateTime.TryParseExact(stored, ReadableTimeFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var started))
        {
            Log.Warning($"Timed item '{item.Key}' has a stored start time that cannot be read (\"{stored}\"); it starts as a new item");
            StartAsNew(item);
            return;
        }

        var now = Runtime.Clock.LocalNow;
        if (started > now)
        {
            // The clock was set back, or the save came from a clock ahead of this one: the period
            // starts now, so the offer never waits longer than its period.
            Log.Warning($"Timed item '{item.Key}' has a stored start time in the future (\"{stored}\"); its period starts now");
            StorePeriodStart(item, now);
            started = now;
        }

        // Double precision keeps the seconds exact for long periods; the time left never exceeds the period.
        var period = item.ResetTimeInHours * 3600.0;
        var remaining = Math.Min(period - (now - started).TotalSeconds, period);
        if (remaining <= 0.0)
        {
            item.IsTimeCompleted = true;
            item.ShowCompleted();
            return;
        }
        // A period of many decades would not fit the countdown's whole seconds.
        item.ShowCountdown((int)Math.Min(remaining, MAX_COUNTDOWN_SECONDS));
    }

    /// <summary>Starts the item's period now: stores the local time, flushes the store and marks the item counting.</summary>
    public void SaveTime(TimedItem item)
    {
        StorePeriodStart(item, Runtime.Clock.LocalNow);
        item.IsTimeCompleted = false;
    }

    private void StorePeriodStart(TimedItem item, DateTime start)
    {
        Prefs.SetString(item.Key, start.ToString(STORED_TIME_FORMAT, CultureInfo.InvariantCulture));
        Prefs.Flush();
    }

    /// <summary>The countdown text of <paramref name="seconds"/> left (a year is 365 days, a month 30).</summary>
    public static string CountdownText(int seconds)
    {
        var inYear = seconds % YEAR;
        var inMonth = seconds % MONTH;
        var inDay = seconds % DAY;
        var hours = inDay / HOUR;
        var minutes = seconds % HOUR / MINUTE;
        var secs = seconds % MINUTE;
        var invariant = CultureInfo.InvariantCulture;
        if (seconds >= YEAR)
            return string.Format(invariant, "{0} Year(s) : {1} Month(s)", seconds / YEAR, inYear / MONTH);
        if (inYear >= MONTH)
            return string.Format(invariant, "{0} Month(s) : {1} Day(s)", inYear / MONTH, inMonth / DAY);
        if (inMonth >= DAY)
            return string.Format(invariant, "{0} Day(s) : {1:D2}H:{2:D2}M:{3:D2}S", inMonth / DAY, hours, minutes, secs);
        return string.Format(invariant, "{0:D2}:{1:D2}M:{2:D2}S", hours, minutes, secs);
    }

    private void UpdateAll()
    {
        for (var i = 0; i < timedItems.Count; i++)
            GetTimeLeft(timedItems[i]);
    }

    /// <summary>An item with no period yet is available at once; its first period starts now.</summary>
    private void StartAsNew(TimedItem item)
    {
        SaveTime(item);
        item.IsTimeCompleted = true;
    }
}
