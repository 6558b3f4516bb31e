using Kestrano.RankingServer;

WebApplication app;
try
{
    app = RankingServerApp.Build(args);
}
catch (RankingSettingsException e)
{
    // A wrong setting is the operator's to mend: one line, no trace, and the status of a usage error.
    Console.Error.WriteLine("Kestrano.RankingServer: " + e.Message);
    return 2;
}
app.Run();
return 0;

public partial class Program;
