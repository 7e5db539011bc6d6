using System.Globalization;

namespace Rollway.Bench;

/// <summary>Prints a result as the one line a script reads: <c>bench NAME: VALUE UNIT (target OP VALUE) ok|MISSED</c>.</summary>
public static class BenchLine
{
    /// <summary>Prints a value held to an upper bound and says whether it met it.</summary>
    public static bool AtMost(string name, double value, string unit, double target, string format = "F2")
    {
        var ok = value <= target;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench {name}: {value.ToString(format, CultureInfo.InvariantCulture)} {unit} (target <= {target.ToString("0.0##", CultureInfo.InvariantCulture)}) {(ok ? "ok" : "MISSED")}"));
        return ok;
    }

    /// <summary>Prints a figure that has no target of its own (a side of a comparison).</summary>
    public static void Report(string name, double value, string unit, string format = "F2") =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench {name}: {value.ToString(format, CultureInfo.InvariantCulture)} {unit} (report only) ok"));
}
