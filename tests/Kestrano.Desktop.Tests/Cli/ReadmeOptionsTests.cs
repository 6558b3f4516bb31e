/*
 * Compares three sets of option names: those in the first column of the README's table, those
 * printed by running --help in this process, and those declared on the built command line. Table
 * and HelpLists cut their text down to bare names with the generated patterns, and the test then
 * checks the sets against each other, so an option added, dropped or hidden in only one place
 * makes it fail.
 */
using System.Text.RegularExpressions;
using Kestrano.Desktop.Cli;

namespace Kestrano.Desktop.Tests.Cli;

/// <summary>The README's table of options and what the game itself says it takes are one list.</summary>
public partial class ReadmeOptionsTests
{
    private const string HiddenMark = "not listed by `--help`";

    private static string Readme()
    {
        // Climbs from the test binaries to the folder with the solution file, so the working
        // directory of the run does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kestrano.slnx"))) return File.ReadAllText(Path.Combine(dir.FullName, "README.md"));
        throw new InvalidOperationException("README.md not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Each option the table names in its first column, with whether its row says --help does not list it.</summary>
    private static Dictionary<string, bool> Table()
    {
        var text = Readme();
        int start = text.IndexOf("Options (after `--`):", StringComparison.Ordinal);
        Assert.True(start >= 0, "the README has no table of options");
        // Takes the first unbroken run of lines starting with a pipe and drops its heading and
        // separator rows. A blank line inside the table would end it early.
        var rows = text[start..].Split('\n').SkipWhile(l => !l.StartsWith('|')).TakeWhile(l => l.StartsWith('|')).Skip(2);
        var options = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            var first = FirstCell().Match(row).Groups[1].Value;
            foreach (Match m in Code().Matches(first))
            {
                // Drops the argument after the name: a cell with `--name <value>` and `-n` yields
                // "--name" and "-n".
                var word = m.Groups[1].Value.Split(' ')[0];
                if (word.StartsWith('-')) options[word] = row.Contains(HiddenMark, StringComparison.Ordinal);
            }
        }
        return options;
    }

    private static HashSet<string> HelpLists()
    {
        var output = new StringWriter();
        Assert.Equal(0, Program.Run(["--help"], output, new StringWriter()));
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in output.ToString().Split('\n'))
        {
            // A line "  --name <value>, -n   text" matches up to the wide gap, and the split below
            // gives "--name" and "-n". Wrapped description lines do not match.
            var m = HelpLine().Match(line);
            if (!m.Success) continue;
            foreach (var name in m.Groups[1].Value.Split(", ")) names.Add(name.Split(' ')[0]);
        }
        return names;
    }

    [Fact]
    public void The_table_names_every_option_help_lists_and_says_which_ones_help_keeps_to_itself()
    {
        var table = Table();
        var listed = HelpLists();
        // A help text parsed into nothing would pass the first comparison below, so one known name
        // is required beforehand.
        Assert.Contains("--lang", listed);
        // The help option also answers to /h and /?, which the table leaves to the Windows habit.
        var every = CommandLine.Build(_ => 0).Options.SelectMany(o => o.Aliases.Prepend(o.Name)).Where(n => n.StartsWith('-')).ToHashSet(StringComparer.Ordinal);

        // Comparing joined names with an empty string makes a failure print the names that are
        // missing.
        Assert.Equal("", string.Join(" ", listed.Where(o => !table.ContainsKey(o))));
        Assert.Equal("", string.Join(" ", every.Where(o => !table.ContainsKey(o))));
        Assert.Equal("", string.Join(" ", table.Keys.Where(o => !every.Contains(o))));
        foreach (var (option, hidden) in table)
            Assert.True(hidden == !listed.Contains(option), $"{option}: the table says it is {(hidden ? "not " : "")}listed by --help");
    }

    /// <summary>
    /// A backslash takes the next character with it, so an escaped pipe does not end the cell.
    /// </summary>
    [GeneratedRegex(@"^\|\s*((?:[^|\\]|\\.)*)\|")]
    private static partial Regex FirstCell();

    [GeneratedRegex(@"`([^`]+)`")]
    private static partial Regex Code();

    [GeneratedRegex(@"^\s{2}(-[^\s<]+(?: <[^>]+>)?(?:, -[^\s<]+(?: <[^>]+>)?)*)\s{2,}")]
    private static partial Regex HelpLine();
}
