using Rollway.Engine;
using Rollway.LevelForge;

// levelforge [write|check] [content folder]: writes the level files, or checks that the committed ones are what the plans make.
// levelforge shot LEVELPATH OUT.png (ROUTEINDEX|above): renders a level (needs a display).
var command = args.Length > 0 ? args[0] : "write";
if (command == "shot" && args.Length >= 4)
    return Shot.Take(args[1], args[2], args[3]);
var content = args.Length > 1 ? args[1] : Path.Combine(ContentPaths.FindRepositoryRoot(Directory.GetCurrentDirectory()) ?? ".", "content");
var stale = 0;
foreach (var (relative, text) in Forge.Files())
{
    var file = Path.Combine(content, relative);
    var same = File.Exists(file) && File.ReadAllText(file) == text;
    if (command == "check")
    {
        if (!same)
        {
            Console.Error.WriteLine($"{relative} differs from what its plan makes");
            stale++;
        }
        continue;
    }
    if (command != "write")
    {
        Console.Error.WriteLine($"unknown command '{command}'; use write or check");
        return 2;
    }
    if (same)
        continue;
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    File.WriteAllText(file, text);
    Console.WriteLine($"wrote {relative}");
}
return stale == 0 ? 0 : 1;
