// Plays level 1 of the classic scene headless with the autopilot in the data folder given as the first
// argument. When the ball reaches the finish it prints "finish COINS" (the coins earned in the run),
// steps on through the win show for the number of frames given as the second argument, prints
// "stopped" and waits to be killed without closing the store.
using System.Globalization;
using Rollway.App;
using Rollway.App.Scenes;
using Rollway.Engine;

if (args.Length != 2 || !int.TryParse(args[1], CultureInfo.InvariantCulture, out var framesAfterFinish))
{
    Console.Error.WriteLine("usage: Rollway.FinishWriter DATA_DIR FRAMES_AFTER_FINISH");
    return 2;
}

var runtime = GameLauncher.CreateRuntime(new LaunchOptions { Headless = true, Autoplay = true, DataDirectory = args[0] }, new ManualClock());
GameLauncher.StartAutoplay(runtime, (1, 1));
runtime.Scenes.LoadScene(SceneNames.Classic);
var host = new HeadlessHost(runtime);
PlayerTrigger? Trigger() => ScriptDepot.Main?.PlayerReference?.PlayerTrigger;
for (var frame = 0; Trigger()?.WinTriggered != true; frame++)
{
    if (frame > 60 * 600)
    {
        Console.Error.WriteLine("the autopilot did not reach the finish");
        return 1;
    }
    host.Step();
}

Console.WriteLine($"finish {Trigger()!.EarnedCoins}");
for (var frame = 0; frame < framesAfterFinish && !runtime.QuitRequested; frame++)
    host.Step();
Console.WriteLine("stopped");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;
