/*
 * Treats the static fields of several classes as one unit that can be copied, put back or cleared.
 * Capture reads them into a Snapshot, Restore writes that Snapshot back, and ResetProcess sets
 * them to starting values without one. A run beside the player's game needs Capture before it and
 * Restore after it. A new static value must be added to the Snapshot, to Capture, to Restore and
 * to a reset, or it will leak from one game into the other.
 */
using Kestrano.Game.Answering;
using Kestrano.Game.Audio;
using Kestrano.Game.Core;
using Kestrano.Game.GameFlow;
using Kestrano.Game.Menus;
using Kestrano.Game.Outreach;

namespace Kestrano.Game;

/// <summary>
/// Every process-wide value of the game: put back to its state at process start, as a fresh process would have
/// it (the tests start each case from here), or captured and restored around a game run beside the player's own
/// (a watched replay), which must leave the player's game exactly as it was.
/// </summary>
public static class GameStatics
{
    /// <summary>The process-wide values as they stood at <see cref="Capture"/>.</summary>
    public sealed class Snapshot
    {
        /// <summary>
        /// ComboTimer and Timer come from GoButton and Timer in Answering; the other two are
        /// MasterData's clocks.
        /// </summary>
        internal float ChallengeTimer, KorvelTimer, ComboTimer, Timer;
        internal int AnswerCount, Boost, HiscoreEasy, HiscoreNormal, HiscoreHard, HiscoreExtra, Level, AdCount, ReviewCycle, GameCounter;
        internal bool Playing, Bgm, Effect, AdmobOn, InterstitialClose, TAmode, Retry, Return, Srt, Reviewed;
        internal string? Name;
        /// <summary>
        /// From here on the object-typed fields hold references, not copies: Restore brings back
        /// the same objects, but does not undo changes made inside them meanwhile.
        /// </summary>
        internal GameManager? Manager;
        internal int AnserTrue, ComboCNT;
        internal bool Move, Seikai, Next;
        internal Audio.SoundManager? Sound;
        internal Audio.EfectSound? Effects;
        internal InfoScript? Info;
        internal Platform.IBannerAd? Banner;
        internal Platform.IInterstitialAd? Interstitial;
        internal Runtime.TimedRoutine? ShareWaiting;
    }

    /// <summary>
    /// Take the snapshot before the second game's scene wakes, because GameManager.Awake replaces
    /// Instance and resets the clocks, answer count and boost at once.
    /// </summary>
    public static Snapshot Capture() => new()
    {
        ChallengeTimer = MasterData.ChallengeTimer, KorvelTimer = MasterData.KorvelTimer, AnswerCount = MasterData.AnswerCount,
        Boost = MasterData.Boost, Playing = MasterData.Playing, HiscoreEasy = MasterData.Hiscore_Easy,
        HiscoreNormal = MasterData.Hiscore_Normal, HiscoreHard = MasterData.Hiscore_Hard, HiscoreExtra = MasterData.Hiscore_Extra,
        Bgm = MasterData.Bgm, Effect = MasterData.Effect, AdmobOn = MasterData.AdmobOn, InterstitialClose = MasterData.InterstitialClose,
        TAmode = MasterData.TAmode, Name = MasterData.Name, Level = MasterData.Level, Retry = MasterData.Retry, Return = MasterData.Return,
        AdCount = MasterData.AdCount, Srt = MasterData.Srt, ReviewCycle = MasterData.ReviewCycle, GameCounter = MasterData.GameCounter,
        Reviewed = MasterData.Reviewed,
        Manager = GameManager.Instance, AnserTrue = GameMg.AnserTrue, Move = GameMg.Move, Seikai = GameMg.Seikai, Next = GameMg.Next,
        ComboCNT = GameMg.ComboCNT, ComboTimer = Answering.GoButton.ComboTimer, Timer = Answering.Timer.timer,
        Sound = Audio.SoundManager.Instance, Effects = Audio.EfectSound.Instance, Info = InfoScript.Instance,
        Banner = Outreach.AdmobScript.bannerView, Interstitial = Outreach.AdmobScript._interstitial, ShareWaiting = Outreach.ScreenshotShare.Waiting,
    };

    /// <summary>
    /// Only reads the snapshot, so the same one can be restored more than once. If the player had
    /// 12 correct answers at Capture and the other game's scene reset the count to 0, the count is
    /// 12 again afterwards.
    /// </summary>
    public static void Restore(Snapshot s)
    {
        // Checked before the first assignment, so a null snapshot throws with nothing half
        // restored.
        ArgumentNullException.ThrowIfNull(s);
        MasterData.ChallengeTimer = s.ChallengeTimer; MasterData.KorvelTimer = s.KorvelTimer; MasterData.AnswerCount = s.AnswerCount;
        MasterData.Boost = s.Boost; MasterData.Playing = s.Playing; MasterData.Hiscore_Easy = s.HiscoreEasy;
        MasterData.Hiscore_Normal = s.HiscoreNormal; MasterData.Hiscore_Hard = s.HiscoreHard; MasterData.Hiscore_Extra = s.HiscoreExtra;
        MasterData.Bgm = s.Bgm; MasterData.Effect = s.Effect; MasterData.AdmobOn = s.AdmobOn; MasterData.InterstitialClose = s.InterstitialClose;
        MasterData.TAmode = s.TAmode; MasterData.Name = s.Name; MasterData.Level = s.Level; MasterData.Retry = s.Retry; MasterData.Return = s.Return;
        MasterData.AdCount = s.AdCount; MasterData.Srt = s.Srt; MasterData.ReviewCycle = s.ReviewCycle; MasterData.GameCounter = s.GameCounter;
        MasterData.Reviewed = s.Reviewed;
        GameManager.Instance = s.Manager; GameMg.AnserTrue = s.AnserTrue; GameMg.Move = s.Move; GameMg.Seikai = s.Seikai; GameMg.Next = s.Next;
        GameMg.ComboCNT = s.ComboCNT; Answering.GoButton.ComboTimer = s.ComboTimer; Answering.Timer.timer = s.Timer;
        Audio.SoundManager.Instance = s.Sound; Audio.EfectSound.Instance = s.Effects; InfoScript.Instance = s.Info;
        Outreach.AdmobScript.bannerView = s.Banner; Outreach.AdmobScript._interstitial = s.Interstitial; Outreach.ScreenshotShare.Waiting = s.ShareWaiting;
    }

    public static void ResetProcess()
    {
        // MasterData resets its own fields, as not all of them start at zero: Bgm and Effect start
        // true and ChallengeTimer at 60.99.
        MasterData.ResetProcess();
        GameManager.Instance = null;
        GameMg.AnserTrue = 0;
        GameMg.Move = false;
        GameMg.Seikai = false;
        GameMg.Next = false;
        GameMg.ComboCNT = 0;
        Answering.GoButton.ComboTimer = 0f;
        Answering.Timer.timer = 0f;
        // These assignments only drop the references; no sound, advert or waiting routine is told
        // to stop here.
        Audio.SoundManager.Instance = null;
        Audio.EfectSound.Instance = null;
        InfoScript.Instance = null;
        Outreach.AdmobScript.bannerView = null;
        Outreach.AdmobScript._interstitial = null;
        Outreach.ScreenshotShare.Waiting = null;
    }
}
