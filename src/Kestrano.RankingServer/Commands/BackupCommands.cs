/*
 * Defines two shell commands over SqliteRankingBackup that work on database files directly,
 * without calling the server's API. Backup copies and then runs the same check on the new file
 * that Check runs on its own, and both word the resulting report through Describe. A
 * RankingException becomes a one-line message on the error stream and exit status 1; other
 * exceptions are not caught here.
 */
using System.CommandLine;
using Kestrano.Ranking;

namespace Kestrano.RankingServer;

/// <summary>"backup" takes a consistent copy of a live SQLite ranking; "check-backup" checks a copy.</summary>
internal static class BackupCommands
{
    public static Command Backup()
    {
        var source = new Option<string?>("--sqlite-path") { Description = "The ranking to copy (default: the server's default file).", HelpName = "FILE" };
        var destination = new Argument<string>("destination") { Description = "The file to write; it must not exist." };
        var command = new Command("backup", "Copy a SQLite ranking while the server runs (SQLite's online backup), then check the copy.") { source, destination };
        command.SetAction(parsed =>
        {
            // The default path is worked out only when the command runs without --sqlite-path, not
            // while the command is being built.
            var from = parsed.GetValue(source) ?? ServerDataFolder.DefaultDatabase();
            var to = parsed.GetValue(destination)!;
            try
            {
                SqliteRankingBackup.Copy(from, to);
                // The check reads the finished copy, so it must follow Copy, and the counts
                // printed describe the copy and not the source. Exit status 0 therefore means both
                // copied and checked.
                var report = SqliteRankingBackup.Check(to);
                parsed.InvocationConfiguration.Output.WriteLine($"Backed up {Path.GetFullPath(from)} to {Path.GetFullPath(to)}: {Describe(report)}.");
                return 0;
            }
            catch (RankingException e)
            {
                parsed.InvocationConfiguration.Error.WriteLine($"{ServerCommandLine.ProgramName}: {e.Message}");
                return 1;
            }
        });
        return command;
    }

    public static Command Check()
    {
        var file = new Argument<string>("file") { Description = "The copy to check." };
        var command = new Command("check-backup", "Check a copy of a SQLite ranking: integrity, schema and records, without changing it.") { file };
        command.SetAction(parsed =>
        {
            try
            {
                var report = SqliteRankingBackup.Check(parsed.GetValue(file)!);
                parsed.InvocationConfiguration.Output.WriteLine($"ok: {Describe(report)}.");
                return 0;
            }
            catch (RankingException e)
            {
                parsed.InvocationConfiguration.Error.WriteLine($"{ServerCommandLine.ProgramName}: {e.Message}");
                return 1;
            }
        });
        return command;
    }

    /// <summary>
    /// Schema 3 with 120 and 4 records reads "schema 3, 120 records shown, 4 hidden"; the callers
    /// add the full stop.
    /// </summary>
    private static string Describe(SqliteRankingBackup.Report report) =>
        $"schema {report.SchemaVersion}, {report.Records} records shown, {report.HiddenRecords} hidden";
}
