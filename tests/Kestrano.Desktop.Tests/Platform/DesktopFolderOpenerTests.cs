/*
 * Checks that DesktopFolderOpener refuses a subfolder, the parent and a missing data folder, each
 * with false and exactly one log entry. The existing data folder itself is not asked for.
 */
using Kestrano.Desktop.Platform;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Tests.Platform;

public class DesktopFolderOpenerTests
{
    [Theory]
    [InlineData("sub")]
    [InlineData("..")]
    [InlineData("missing")]
    public void A_folder_other_than_the_existing_data_folder_is_refused_with_one_line(string relative)
    {
        var root = Directory.CreateTempSubdirectory("kestrano-open-").FullName;
        try
        {
            // In the missing case the folder asked for is the data folder, so only its absence can
            // cause the refusal.
            string data = relative == "missing" ? Path.Combine(root, "missing") : root;
            Directory.CreateDirectory(Path.Combine(root, "sub"));
            var log = new MemoryLog();
            var opener = new DesktopFolderOpener(data, log);

            bool opened = opener.OpenFolder(relative == "missing" ? data : Path.Combine(root, relative));

            Assert.False(opened);
            Assert.Single(log.Entries);
        }
        finally { Directory.Delete(root, true); }
    }
}
