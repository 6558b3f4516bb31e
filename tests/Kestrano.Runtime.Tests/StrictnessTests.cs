using Kestrano.Runtime;

namespace Kestrano.Runtime.Tests;

/// <summary>
/// A programming error is logged in both settings; a strict engine throws after the log line, a player's engine
/// carries on with nothing done.
/// </summary>
public class StrictnessTests
{
    public static TheoryData<string, bool> Errors => new()
    {
        { "template", true }, { "template", false },
        { "message", true }, { "message", false },
        { "delayed call", true }, { "delayed call", false },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void A_programming_error_is_logged_and_throws_only_when_strict(string error, bool strict)
    {
        RoutineProbe? probe = null;
        var (engine, host) = TestScenes.Create(s => probe = s.CreateObject("p").AddComponent(new RoutineProbe()), strict: strict);
        host.Step();
        Action act = error switch
        {
            "template" => () => Assert.Null(engine.Templates.Load("Prefab/Missing")),
            "message" => () => Assert.Equal(0, engine.Messages.Send(probe!.SceneObject, "NoSuchMethod")),
            _ => () => probe!.Invoke("NoSuchMethod", 0.1f),
        };

        var thrown = Record.Exception(act);

        Assert.Equal(strict, thrown is not null);
        if (strict) Assert.True(thrown is KeyNotFoundException or MissingMethodException, thrown!.GetType().Name);
        Assert.Single(((MemoryLog)engine.Log).Entries, e => e.Level == LogLevel.Error);
        // The player's engine goes on running frames as if nothing had been asked.
        host.Advance(0.5);
        Assert.Equal(0, probe!.PrivateCalls);
        Assert.Equal(strict, engine.Strict);
    }
}
