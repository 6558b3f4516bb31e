using Kestrano.Game.Core;
using Kestrano.Game.Outreach;

namespace Kestrano.Game.Results;

/// <summary>
/// The advert cadence shared by every retry and return of the result screens and the pause panel: the first two
/// leaves go straight on, the third brings the interstitial, and the count starts again.
/// </summary>
public static class LeaveRequest
{
    public const int LeavesBeforeAdvert = 2;

    /// <summary>Counts one leave; true when an interstitial was due (shown, or skipped when none had loaded).</summary>
    public static bool Count()
    {
        if (MasterData.AdCount < LeavesBeforeAdvert)
        {
            MasterData.AdCount++;
            MasterData.InterstitialClose = true;
            return false;
        }
        AdmobScript.InterstitialShow();
        MasterData.AdCount = 0;
        return true;
    }

    /// <summary>True once, when a pending leave may reload the scene; clears the flags it consumed.</summary>
    public static bool TakeClearWay(ref bool clickFlg)
    {
        if (!MasterData.InterstitialClose || !clickFlg) return false;
        clickFlg = false;
        MasterData.InterstitialClose = false;
        return true;
    }
}
