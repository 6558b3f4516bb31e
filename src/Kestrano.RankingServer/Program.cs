using Kestrano.RankingServer;

var app = RankingServerApp.Build(args);
app.Run();

public partial class Program;
