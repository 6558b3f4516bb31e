namespace Kestrano.Game.Outreach;

/// <summary>One of the maker's other games, as a house advert presents it, with its line in both languages.</summary>
public sealed record HouseAdCampaign(string Title, string Tagline, string EnglishTagline, string Url);
