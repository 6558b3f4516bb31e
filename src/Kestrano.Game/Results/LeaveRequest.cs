using Kestrano.Game.Core;
using Kestrano.Game.Outreach;
using Kestrano.Runtime;

namespace Kestrano.Game.Results;

/// <summary>
/// The advert cadence shared by every retry and return of the result screens and the pause panel: the first two
/// leaves go straight on, the third brings the interstitial, and the count starts again.
/// </summary>
public static class LeaveRequest
{
    public const int LeavesBeforeAdvert = 2;

    /// <summary>Counts one leave; true when an interstitial was due (shown, or skipped when none had loaded).</summary>
    public static bool Count(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var master = engine.MasterData;
        if (master.AdCount < LeavesBeforeAdvert)
        {
            master.AdCount++;
            master.InterstitialClose = true;
            return false;
        }
        AdmobScript.InterstitialShow(engine);
        master.AdCount = 0;
        return true;
    }

    /// <summary>A retry of the same level asked for from a screen; true when an interstitial was due.</summary>
    public static bool Retry(Engine engine, ref bool clickFlg)
    {
        ArgumentNullException.ThrowIfNull(engine);
        clickFlg = true;
        engine.MasterData.Retry = true;
        return Count(engine);
    }

    /// <summary>A return to the mode choice asked for from a screen; true when an interstitial was due.</summary>
    public static bool Return(Engine engine, ref bool clickFlg)
    {
        ArgumentNullException.ThrowIfNull(engine);
        clickFlg = true;
        engine.MasterData.Return = true;
        return Count(engine);
    }

    /// <summary>True once, when a pending leave may reload the scene; clears the flags it consumed.</summary>
    public static bool TakeClearWay(MasterData master, ref bool clickFlg)
    {
        ArgumentNullException.ThrowIfNull(master);
        if (!master.InterstitialClose || !clickFlg) return false;
        clickFlg = false;
        master.InterstitialClose = false;
        return true;
    }

    /// <summary>
    /// Once the way is clear (see <see cref="TakeClearWay"/>), lets game time run again and has the loading panel
    /// reload the scene; true when it did. Screens call it every frame.
    /// </summary>
    public static bool LeaveWhenClear(Engine engine, ref bool clickFlg, SceneObject? loadingPanel)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!TakeClearWay(engine.MasterData, ref clickFlg)) return false;
        engine.Time.TimeScale = 1f;
        loadingPanel?.GetComponent<LoadingPanel>()?.LoadNextScene();
        return true;
    }
}
