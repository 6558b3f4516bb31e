using System.Text;

namespace Kestrano.Desktop.Stats;

/// <summary>
/// <c>kestrano --export-stats FILE.csv</c>: every kept answer and game of the data folder into a file of the player's
/// choosing. The file is written beside its final place and moved there whole, never over anything but a regular file,
/// and never over one of the files the game keeps.
/// </summary>
public static class StatsExport
{
    public const int Exported = 0;
    public const int Failed = 1;

    /// <summary>The daily goal the player set, from the records beside the statistics; 0 (off) when there is none.</summary>
    private static int GoalOf(string dataDir) =>
        Runtime.JsonFileKeyValueStore.PeekInt(Path.Combine(dataDir, Hosting.GameSession.RecordsFileName), Game.Stats.DailyHabit.GoalKey) ?? 0;

    public static int Run(string dataDir, string target, TextWriter output, TextWriter error)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        ArgumentException.ThrowIfNullOrEmpty(target);
        var path = Path.GetFullPath(target);
        if (Hosting.KeptFiles.Holds(dataDir, path))
        {
            error.WriteLine($"kestrano: {path} is one of the game's own files; the statistics were not written over it.");
            return Failed;
        }
        if (FileKinds.Of(path) == FileKind.Other)
        {
            error.WriteLine($"kestrano: {path} is not a regular file; the statistics were not written over it.");
            return Failed;
        }
        Game.Stats.StatsHistory history;
        try { history = SqliteStatsStore.ReadDataFolder(dataDir); }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"kestrano: the statistics in {dataDir} cannot be read: {e.Message}");
            return Failed;
        }

        var dir = Path.GetDirectoryName(path) ?? ".";
        var temporary = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            using (var writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)))
                StatsCsv.Write(history, writer, GoalOf(dataDir));
            if (FileKinds.Of(path) == FileKind.Other)
            {
                File.Delete(temporary);
                error.WriteLine($"kestrano: {path} is not a regular file; the statistics were not written over it.");
                return Failed;
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            error.WriteLine($"kestrano: {path} cannot be written: {e.Message}");
            return Failed;
        }
        output.WriteLine($"kestrano: {history.Answers.Count} answers, {history.Days.Count} folded days, {history.Games.Count} games, "
            + $"{history.DrillAnswers.Count} drill answers and {history.DrillGames.Count} drills written to {path}");
        return Exported;
    }
}
