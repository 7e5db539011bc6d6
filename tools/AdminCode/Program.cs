using Quenlo.AdminSystem;

// Makes the remote-configuration value "adminpassword" for a chosen admin code. The code is read
// from standard input (one line), never from the command line, so it stays out of shell history.
//
//   dotnet run --project tools/AdminCode -- hash            (type the code, then Enter)
//   printf '%s\n' "$CODE" | dotnet run --project tools/AdminCode -- hash
//   dotnet run --project tools/AdminCode -- check VALUE     (reads a code and says if it matches VALUE)

if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: admincode hash [--iterations N] | admincode check VALUE  (the code is read from standard input)");
    return args.Length == 0 ? 2 : 0;
}

var code = ReadCode();
if (code is null)
{
    Console.Error.WriteLine("no code was given on standard input");
    return 2;
}

switch (args[0])
{
    case "hash":
        var iterations = AdminCredentials.DefaultIterations;
        if (args.Length == 3 && args[1] == "--iterations" && !int.TryParse(args[2], out iterations))
        {
            Console.Error.WriteLine($"--iterations must be a whole number, not '{args[2]}'");
            return 2;
        }
        try
        {
            Console.WriteLine(AdminCredentials.Hash(code, iterations));
        }
        catch (ArgumentOutOfRangeException)
        {
            Console.Error.WriteLine("--iterations must be from 1000 to 5000000");
            return 2;
        }
        return 0;
    case "check" when args.Length == 2:
        var matches = AdminCredentials.Verify(code, args[1]);
        Console.WriteLine(matches ? "matches" : "does not match");
        return matches ? 0 : 1;
    default:
        Console.Error.WriteLine($"unknown command '{string.Join(' ', args)}'; try --help");
        return 2;
}

static string? ReadCode()
{
    if (!Console.IsInputRedirected)
        Console.Error.Write("admin code: ");
    var line = Console.ReadLine();
    return string.IsNullOrEmpty(line) ? null : line;
}
