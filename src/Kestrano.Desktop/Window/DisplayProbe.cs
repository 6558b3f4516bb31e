using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Kestrano.Desktop.Window;

/// <summary>
/// Checks that the X server named by DISPLAY answers before the window library tries: raylib's window set-up
/// crashes the process when there is no display, and a player deserves a sentence instead. It only connects to
/// the server's socket (no X library call, which would disturb the window library's own connection).
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a window can probably be opened, else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "there is no display (DISPLAY is not set)";
        var m = DisplayName().Match(display);
        if (!m.Success) return null; // a form we do not know: let the window library judge
        string host = m.Groups["host"].Value;
        int number = int.Parse(m.Groups["number"].Value, System.Globalization.CultureInfo.InvariantCulture);
        bool local = host.Length == 0 || host == "unix";
        return local ? (Answers(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{number}"))
                        || Answers(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{number}"))
                        || Answers(host.Length == 0 ? null : new System.Net.DnsEndPoint("localhost", 6000 + number))
                ? null : $"the display {display} cannot be reached")
            : Answers(new System.Net.DnsEndPoint(host, 6000 + number)) ? null : $"the display {display} cannot be reached";
    }

    private static bool Answers(System.Net.EndPoint? endPoint)
    {
        if (endPoint == null) return false;
        try
        {
            var family = endPoint is UnixDomainSocketEndPoint ? AddressFamily.Unix : AddressFamily.Unspecified;
            using var socket = family == AddressFamily.Unix
                ? new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified)
                : new Socket(SocketType.Stream, ProtocolType.Tcp);
            var connect = socket.ConnectAsync(endPoint);
            return connect.Wait(TimeSpan.FromSeconds(2)) && socket.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    [GeneratedRegex(@"^(?<host>[^:]*):(?<number>\d+)(\.\d+)?$")]
    private static partial Regex DisplayName();
}
