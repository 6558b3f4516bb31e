namespace Kestrano.Runtime;

/// <summary>The game's log. Messages never carry a secret.</summary>
public interface ILog
{
    void Info(string message);
    void Warn(string message);
    void Error(string message, Exception? cause = null);
}
