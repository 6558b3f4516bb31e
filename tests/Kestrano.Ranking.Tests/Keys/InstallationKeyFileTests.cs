namespace Kestrano.Ranking.Tests;

public sealed class InstallationKeyFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrano-key-" + Guid.NewGuid().ToString("N"));

    private string KeyPath => Path.Combine(_folder, InstallationKeyFile.FileName);

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_first_load_makes_a_key_file_only_the_user_can_read_and_later_loads_return_the_same_key()
    {
        var made = InstallationKeyFile.LoadOrCreate(Path.Combine(_folder, "nested"));
        var again = InstallationKeyFile.LoadOrCreate(Path.Combine(_folder, "nested"));
        var path = Path.Combine(_folder, "nested", InstallationKeyFile.FileName);

        Assert.Equal(made, again);
        Assert.Equal(made.ToBearerToken(), File.ReadAllText(path).Trim());
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Empty(Directory.GetFiles(Path.Combine(_folder, "nested"), "*.tmp"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a key")]
    [InlineData("AAECAwQFBgcICQoLDA0ODxAREhMUFRYXGBkaGxwdHh")]
    public void A_corrupt_key_file_is_kept_aside_and_a_new_key_is_made(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(KeyPath, content);

        var key = InstallationKeyFile.LoadOrCreate(_folder);

        var aside = Assert.Single(Directory.GetFiles(_folder, InstallationKeyFile.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(key, InstallationKeyFile.LoadOrCreate(_folder));
        Assert.Single(Directory.GetFiles(_folder, InstallationKeyFile.FileName + ".corrupt-*"));
    }

    [Fact]
    public void A_key_file_others_could_read_is_narrowed_to_the_user()
    {
        if (OperatingSystem.IsWindows())
            return;
        var key = InstallationKeyFile.LoadOrCreate(_folder);
        File.SetUnixFileMode(KeyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        Assert.Equal(key, InstallationKeyFile.LoadOrCreate(_folder));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath));
    }

    [Fact]
    public void Copies_starting_together_end_up_with_one_key()
    {
        for (var round = 0; round < 20; round++)
        {
            var folder = Path.Combine(_folder, round.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using var start = new Barrier(8);
            var keys = Enumerable.Range(0, 8).AsParallel().WithDegreeOfParallelism(8)
                .Select(_ => { start.SignalAndWait(); return InstallationKeyFile.LoadOrCreate(folder); }).ToList();

            Assert.All(keys, k => Assert.Equal(keys[0], k));
            Assert.Equal(keys[0], InstallationKeyFile.LoadOrCreate(folder));
            Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
        }
    }
}
