/*
 * Runs the command line, whose result becomes the process's exit status.
 */
using Rollway.App;

return CommandLine.Run(args, Console.Error);
