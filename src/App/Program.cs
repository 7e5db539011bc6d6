using Rollway.App;
using Rollway.Engine;

// The graphics driver loads on a worker thread while the command line is read and the game made
// ready; a headless run opens no window.
if (!args.Contains("--headless"))
    GraphicsPreload.Start();
return CommandLine.Run(args, Console.Error);
