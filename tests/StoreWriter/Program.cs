using Rollway.Engine;

// Usage: StoreWriter <data-dir> <key> <int-value>
var log = new Logger();
var store = PreferenceStore.Open(args[0], log);
store.SetInt(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
Console.Out.WriteLine("written");
Console.Out.Flush();
// Wait to be killed without closing the store.
Thread.Sleep(Timeout.Infinite);
