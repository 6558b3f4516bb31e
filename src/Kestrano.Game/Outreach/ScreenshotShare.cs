using System.Collections;
using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Game.Outreach;

/// <summary>
/// The share routine both share buttons run: a fresh screenshot, then the share sheet. Only one share waits at a
/// time, because a second capture would delete the file the first one is waiting for.
/// </summary>
internal static class ScreenshotShare
{
    public const string FileName = "image.png";

    /// <summary>How long a share waits for the screenshot before it gives up (real time, so a pause cannot stall it).</summary>
    public const float GiveUpSeconds = 10f;

    /// <summary>The share of a game that waits for its screenshot, kept by the game's engine across scene loads.</summary>
    private sealed class Waiting
    {
        public TimedRoutine? Routine;
    }

    /// <summary>Starts the routine unless another share of this game is still waiting for its screenshot.</summary>
    public static void Begin(Component owner, IEnumerator routine)
    {
        var services = owner.Services;
        var waiting = services.TryGet<Waiting>();
        if (waiting == null) services.Set(waiting = new Waiting());
        if (waiting.Routine is { IsDone: false }) return;
        waiting.Routine = owner.StartRoutine(routine);
    }

    public static IEnumerator Run(Component owner, string message, string link)
    {
        var platform = owner.Services.Get<IPlatform>();
        string path = platform.PersistentDataPath + "/" + FileName;
        platform.DeleteFile(path);
        // A bare file name: the platform writes it into the data folder, so it lands at path.
        platform.CaptureScreenshot(FileName);
        double since = owner.Engine.Time.UnscaledTime;
        while (!platform.FileExists(path))
        {
            if (owner.Engine.Time.UnscaledTime - since >= GiveUpSeconds)
            {
                owner.Log.Warn($"No screenshot appeared at {path} within {GiveUpSeconds:0} s, so nothing was shared.");
                yield break;
            }
            yield return null;
        }
        owner.Services.Get<IShareService>().Share(message, link, path);
    }
}
