/*
 * Hands the arguments to the server's command line, whose result becomes the exit code.
 */
using Kestrano.RankingServer;

return ServerCommandLine.Invoke(args, Console.Out, Console.Error);

public partial class Program;
