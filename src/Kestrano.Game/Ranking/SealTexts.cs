namespace Kestrano.Game.Ranking;

/// <summary>The result screen's one line on the seal of a score the ranking kept, in Japanese and in English.</summary>
public static class SealTexts
{
    public static string For(ScoreSeal seal, bool japanese) => (seal, japanese) switch
    {
        (ScoreSeal.Sealed, true) => "検証済みの印つきで登録しました",
        (ScoreSeal.Sealed, false) => "Sealed: proven by its replay",
        (ScoreSeal.Pending, true) => "登録しました・検証の印は確認待ちです",
        (ScoreSeal.Pending, false) => "Kept, the seal pending a check",
        (ScoreSeal.NoCourse, true) => "印なしで登録（コースが間に合わず）",
        (ScoreSeal.NoCourse, false) => "Kept without the seal: no course in time",
        (ScoreSeal.ReplayRefused, true) => "印なしで登録（リプレイが認められず）",
        (ScoreSeal.ReplayRefused, false) => "Kept without the seal: replay not accepted",
        (_, true) => "印なしで登録（リプレイなし）",
        (_, false) => "Kept without the seal: no replay to prove it",
    };
}
