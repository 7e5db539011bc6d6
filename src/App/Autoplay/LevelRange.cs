/*
 * Turns the text of a level range into a pair of numbers with 1 <= First <= Last, where "3" gives
 * (3, 3).
 */
using System.Globalization;

namespace Rollway.App.Autoplay;

/// <summary>Reads a range of level numbers written "A-B" or "N".</summary>
public static class LevelRange
{
    public static bool TryParse(string text, out (int First, int Last) range)
    {
        range = default;
        var parts = text.Split('-');
        if (parts.Length is not (1 or 2))
            return false;
        // NumberStyles.None takes digits only, so "1 - 5" fails on its spaces and "-3" on the
        // empty part before the dash.
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var first))
            return false;
        var last = first;
        if (parts.Length == 2 && !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out last))
            return false;
        if (first < 1 || last < first)
            return false;
        range = (first, last);
        return true;
    }
}
