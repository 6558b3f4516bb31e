using System.CommandLine;
using System.CommandLine.Invocation;

namespace Kestrano.Desktop.Cli;

/// <summary>--version prints the game's own version (not that of whatever process hosts the command line).</summary>
internal sealed class PrintVersion : SynchronousCommandLineAction
{
    private readonly string _version;
    public PrintVersion(string version) => _version = version;

    public override int Invoke(ParseResult parseResult)
    {
        parseResult.InvocationConfiguration.Output.WriteLine(_version);
        return 0;
    }
}
