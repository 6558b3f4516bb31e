using Kestrano.Game.Platform;

namespace Kestrano.Game.Outreach;

/// <summary>The maker's other games that the house adverts present, with their store pages from the settings.</summary>
public static class HouseAdCatalog
{
    public static HouseAdCampaign[] From(GameSettings settings) =>
    [
        new("HEXA", "16進数がすらすら読める！ 0〜F のドリル", "Read hex fluently: a 0–F drill", settings.SiblingAUrl),
        new("OCTA", "8進数に強くなる 60秒チャレンジ", "Master octal in 60-second runs", settings.SiblingBUrl),
        new("KUKU", "九九を最速で。毎日1分トレーニング", "Times tables at top speed, daily", settings.SiblingCUrl),
    ];
}
