// Prints one greeting from a top-level statement, then exits, reading no arguments.
Console.WriteLine("Hello, world!");
