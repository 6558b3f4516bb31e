/*
 * Checks which data folder DataFolder.Resolve picks for each system, with the environment, home
 * and roaming folders passed in rather than read from the machine. On Linux a relative
 * XDG_DATA_HOME counts as unset.
 */
using Kestrano.Desktop.Hosting;
using Os = Kestrano.Desktop.Hosting.OperatingSystemKind;

namespace Kestrano.Desktop.Tests.Hosting;

public class DataFolderTests
{
    [Theory]
    [InlineData(Os.Linux, "/data/xdg", "/data/xdg/kestrano")]
    [InlineData(Os.Linux, null, "/home/ann/.local/share/kestrano")]
    [InlineData(Os.Linux, "relative/dir", "/home/ann/.local/share/kestrano")]
    [InlineData(Os.MacOS, null, "/home/ann/Library/Application Support/Kestrano")]
    [InlineData(Os.Windows, null, "/roaming/Kestrano")]
    public void Each_system_keeps_the_game_in_its_own_per_user_folder(Os os, string? xdg, string expected)
    {
        var folder = DataFolder.Resolve(os, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/ann", "/roaming");

        // Backslashes are turned so that the expected strings also hold on Windows.
        Assert.Equal(expected, folder.Replace('\\', '/'));
    }
}
