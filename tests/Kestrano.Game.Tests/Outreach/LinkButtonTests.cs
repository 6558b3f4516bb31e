/*
 * Drives a real game host, taps link buttons and compares the addresses the platform recorded with
 * those in the game's settings. The page buttons belong to the title scene, while the sibling
 * cards are instantiated from templates as a result screen does it and are tapped once their slide
 * has ended. SiblingLink maps a card's name to the address it should open.
 */
using System.Numerics;
using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Outreach;

public class LinkButtonTests
{
    [Theory]
    [InlineData("PrivacyButton")]
    [InlineData("DeveloperButton")]
    public void The_page_buttons_of_the_title_open_their_fixed_address(string button)
    {
        using var game = new GameTestHost();
        var settings = game.Content.Settings;
        game.Tap(button);
        Assert.Equal([button == "PrivacyButton" ? settings.PrivacyPolicyUrl : settings.DeveloperPageUrl], game.Platform.OpenedUrls);
    }

    [Theory]
    [InlineData("SiblingAButton")]
    [InlineData("SiblingBButton")]
    [InlineData("SiblingCButton")]
    public void A_sibling_card_placed_by_a_result_screen_slides_245_down_into_place_and_opens_its_store_page(string name)
    {
        using var game = new GameTestHost();
        var holder = game.Scene.CreateObject("Holder", game.Find("Canvas"));
        holder.SortOrder = 1000;
        // As the result screens place it: a child keeping its local values, then at (0, 500, 0).
        var card = game.Scene.Instantiate(game.Engine.Templates.Load("Prefab/" + name)!, holder);
        card.Transform.LocalPosition = new Vector3(0, 500, 0);

        // One step may start the slide but not finish it, so Y is still between 490 and 500. A
        // second later it rests at 255, which is 500 - 245.
        game.Step();
        Assert.Equal(name, card.Name);
        Assert.InRange(card.Transform.LocalPosition.Y, 490f, 500f);
        game.Advance(1);
        Assert.Equal(new Vector3(0, 255, 0), card.Transform.LocalPosition);

        game.Tap(name);
        Assert.Equal([SiblingLink(game.Content.Settings, name)], game.Platform.OpenedUrls);
    }

    private static string SiblingLink(GameSettings s, string name) => name switch
    {
        "SiblingAButton" => s.SiblingAUrl,
        "SiblingBButton" => s.SiblingBUrl,
        _ => s.SiblingCUrl,
    };
}
