using System.Globalization;
using Rollway.Engine;

// Usage: StoreWriter <data-dir> <key> <int-value> [<key> <int-value>...] [--unfinished-transaction]
// Writes the pairs (inside one transaction that is never committed with --unfinished-transaction),
// says so, then waits to be killed without closing the store.
var unfinished = args.Contains("--unfinished-transaction");
var pairs = args.Skip(1).Where(a => a != "--unfinished-transaction").ToArray();
var log = new Logger();
var store = PreferenceStore.Open(args[0], log);
var transaction = unfinished ? store.BeginTransaction() : null;
for (var i = 0; i + 1 < pairs.Length; i += 2)
    store.SetInt(pairs[i], int.Parse(pairs[i + 1], CultureInfo.InvariantCulture));
Console.Out.WriteLine("written");
Console.Out.Flush();
GC.KeepAlive(transaction);
Thread.Sleep(Timeout.Infinite);
