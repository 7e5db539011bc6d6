/*
 * Reads the outbox file of a data folder and writes a count, then one line per record in the order
 * ReadFile returns them.
 */
using Rollway.Sdk.Analytics;

namespace Rollway.App;

/// <summary>Prints the analytics outbox of a data folder: one line per record, oldest first.</summary>
public static class AnalyticsOutboxPrinter
{
    public static int Print(string dataDirectory, TextWriter output)
    {
        var path = Path.Combine(dataDirectory, AnalyticsOutbox.FileName);
        if (!File.Exists(path))
        {
            // A missing outbox counts as success, with status 0.
            output.WriteLine($"No analytics outbox at {path}");
            return 0;
        }
        IReadOnlyList<OutboxRecord> records;
        try
        {
            records = AnalyticsOutbox.ReadFile(path);
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            // Goes to standard error with status 1, so the output writer receives nothing when
            // reading fails.
            Console.Error.WriteLine($"The analytics outbox {path} could not be read: {e.Message}");
            return 1;
        }
        output.WriteLine($"{records.Count} records in {path}");
        foreach (var r in records)
            output.WriteLine($"{r.Id,6}  {r.LocalTime:yyyy-MM-dd HH:mm:ss.fff}  {r.Source,-11}  {r.Name}  {r.Parameters}{(r.Debug ? "  (debug)" : "")}");
        return 0;
    }
}
