/*
 * Checks how the overlay's buttons react to the choice carousel and to repeated shop clicks, using
 * bare buttons and a shop template that counts how often it is made.
 */
using Quorlin.Engine;

namespace Quorlin.Game.Tests.Stories;

public sealed class OverlayTests
{
    [Fact]
    public void The_carousel_blocks_the_wardrobe_and_glossary_and_the_shop_opens_once()
    {
        using var game = StoryFixture.Start();
        Button Make(string name) => new SceneObject(name).Add(new Button());
        var (wardrobe, glossary, shop, home) = (Make("Wardrobe"), Make("Glossary"), Make("Shop"), Make("Home"));
        var made = 0;
        // The template's factory raises the counter, so a second shop object would show up as 2.
        var overlay = new SceneObject("UIOverlay").With(wardrobe.Object, glossary.Object, shop.Object, home.Object).Add(new UIOverlay
        {
            wardrobeButton = wardrobe,
            glossaryButton = glossary,
            shopButton = shop,
            homeButton = home,
            shopPrefab = new Template("Shop", () => { made++; return new SceneObject("Shop"); }),
        });
        SceneManager.ActiveScene!.Add(overlay.Object);
        game.Frames(2);

        overlay.ChoiceMenuStateChangeHandler(true);
        Assert.Equal((false, false, true, true), (wardrobe.Interactable, glossary.Interactable, shop.Interactable, home.Interactable));
        overlay.ChoiceMenuStateChangeHandler(false);
        Assert.True(wardrobe.Interactable && glossary.Interactable);

        shop.OnClick.Invoke();
        // Hiding the shop by hand stands for closing it. The second click must show the same
        // object again, so the counter stays at 1.
        overlay.playerUI!.SetActive(false);
        shop.OnClick.Invoke();
        Assert.Equal(1, made);
        Assert.True(overlay.playerUI.ActiveSelf);
    }
}
