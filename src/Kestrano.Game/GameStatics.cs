using Kestrano.Game.Answering;
using Kestrano.Game.Audio;
using Kestrano.Game.Core;
using Kestrano.Game.GameFlow;
using Kestrano.Game.Menus;
using Kestrano.Game.Outreach;

namespace Kestrano.Game;

/// <summary>
/// Puts every process-wide value of the game back to its state at process start, as a fresh process would have
/// it. The tests start each case from here; the game itself never calls it.
/// </summary>
public static class GameStatics
{
    public static void ResetProcess()
    {
        MasterData.ResetProcess();
        GameManager.Instance = null;
        GameMg.AnserTrue = 0;
        GameMg.Move = false;
        GameMg.Seikai = false;
        GameMg.Next = false;
        GameMg.ComboCNT = 0;
        Answering.GoButton.ComboTimer = 0f;
        Answering.Timer.timer = 0f;
        Audio.SoundManager.Instance = null;
        Audio.EfectSound.Instance = null;
        InfoScript.Instance = null;
        Outreach.AdmobScript.bannerView = null;
        Outreach.AdmobScript._interstitial = null;
        Outreach.ScreenshotShare.Waiting = null;
    }
}
