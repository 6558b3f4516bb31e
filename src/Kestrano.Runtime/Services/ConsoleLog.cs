namespace Kestrano.Runtime;

/// <summary>Writes warnings and errors to standard error, one line each; information only when verbose.</summary>
public sealed class ConsoleLog : ILog
{
    private readonly bool _verbose;
    public ConsoleLog(bool verbose = false) => _verbose = verbose;

    public void Info(string message) { if (_verbose) Console.Error.WriteLine($"kestrano: {message}"); }
    public void Warn(string message) => Console.Error.WriteLine($"kestrano: warning: {message}");
    public void Error(string message, Exception? cause = null) =>
        Console.Error.WriteLine(cause == null ? $"kestrano: error: {message}" : $"kestrano: error: {message} ({cause.GetType().Name}: {cause.Message})");
}
