// Runs a headless game with the analytics manager in the data folder given as the argument, then logs
// numbered events for ever, printing each number once its event has been logged. The durability
// test kills this process and checks that every printed event is in the outbox.
using Rollway.Engine;
using Rollway.Sdk;
using VelmoraAssets.Firebase;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Rollway.OutboxWriter DATA_DIR");
    return 2;
}

using var runtime = new Runtime(new RuntimeOptions { DataDirectory = args[0], Clock = new ManualClock(), LogToConsole = false });
var sandbox = ServiceSandbox.For(runtime);
sandbox.Analytics.StartupLatencySeconds = 0;
sandbox.RemoteConfig.Server = null;
sandbox.RemoteConfig.FetchLatencySeconds = 0;
sandbox.Messaging.RegistrationLatencySeconds = 0;
runtime.Scenes.Register("Services", _ => new GameObject("Firebase").AddComponent<FirebaseManager>().DefaultValues = []);
runtime.Scenes.LoadScene("Services");

var host = new HeadlessHost(runtime);
host.RunFrames(2);
var manager = FirebaseManager.Main!;
while (!manager.Initialized)
    host.Step();
Console.WriteLine("ready");
for (var i = 0; ; i++)
{
    manager.LogEvent($"kill_test_{i}");
    Console.WriteLine(i);
    if (i % 50 == 0)
        host.Step();
}
