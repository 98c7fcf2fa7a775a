/*
 * Opens the wardrobe scene of the shipped story and checks which items and slots it offers and
 * where a submitted look is kept. OpenWardrobe waits for the menu and the profile, lets the test
 * alter the record, names the scene to go back to and only then loads the wardrobe. That return
 * scene stands for the way in: the menu gives a free choice among slots, an episode locks those it
 * has not opened.
 */
using Brisato.UI.Modal;
using Quorlin.Engine;
using Quorlin.Playtest;

namespace Quorlin.Game.Tests.Characters;

/// <summary>The shipped story's wardrobe scene, opened from the menu or from inside an episode.</summary>
public sealed class WardrobeTests
{
    static GameDriver OpenWardrobe(string from, Action<PurchasedItems>? record = null)
    {
        var game = Play.Start();
        Assert.True(game.Until(() => Player.Existing?.HasProfile == true && SceneManager.ActiveScene?.Name == "menuNew", TimeSpan.FromSeconds(30)));
        // The record is altered before the scene loads, because the wardrobe settles its lists and
        // slots as it opens.
        record?.Invoke(Player.GetPurchasedItems(0));
        WardrobeSettings.BackScene = from;
        SceneManager.LoadScene("ZephWardrobe");
        Assert.True(game.Until(() => WardrobeUI.instance is not null, TimeSpan.FromSeconds(10)), game.Look().ToString());
        game.Frames(5);
        return game;
    }

    static string Choice => WardrobeUI.instance!.choiceLabel!.Text;

    [Fact]
    public void From_the_menu_the_wardrobe_takes_the_story_list_and_adds_what_was_bought_to_both()
    {
        using var game = OpenWardrobe("menuNew", r =>
        {
            // Cloth 2 is both available and bought, 3 only bought; the merged list is [2, 3], with
            // 2 held once.
            r.story.avalibleCloth = [2];
            r.purchasedCloth = [2, 3];
        });
        var record = Player.GetPurchasedItems(0);
        Assert.Equal([2, 3], record.WardrobeAvalibleCloth);
        // The menu and the story share one list object here, so an item added through either is
        // seen by both.
        Assert.Same(record.story.avalibleCloth, record.WardrobeAvalibleCloth);
        Assert.False(game.Look().Shows("Dress your hero here"));
        Assert.Equal("Slender", Choice);
        // The body type is chosen by its outline, the clothes off; the wardrobe stands in the story's workshop.
        Assert.False(WardrobeUI.instance!.clothImage!.Object.ActiveSelf);
        Assert.Equal("Workshop", SceneObject.FindByName("Place")!.GetComponent<Image>()!.Sprite!.Name);
    }

    [Theory]
    [InlineData(false, true, "Clothes", "Travelling jacket")]
    [InlineData(false, false, "Accessory", "Turquoise pendant")]
    public void From_a_story_it_opens_on_the_first_open_slot_with_the_others_locked(bool race, bool cloth, string slot, string shown)
    {
        // With cloth open the wardrobe starts on "Clothes"; with body, cloth and hair all closed
        // it starts on "Accessory", which has no flag in this setup.
        using var game = OpenWardrobe("Zeph1", r => (r.story.activeRace, r.story.activeCloth, r.story.activeHair) = (race, cloth, false));
        Assert.True(game.Look().Shows("Dress your hero here"));
        // The button's label may be in Cyrillic or in Latin letters, which look alike but are
        // different strings, so both are tried.
        game.TapAt(game.Look().Control("ОК")?.Rect.Center ?? game.Look().Control("OK")!.Rect.Center);
        game.Frames(10);
        Assert.Equal(shown, Choice);
        Assert.False(SceneObject.FindByName("Body Slot")!.GetComponent<Button>()!.Interactable);
        Assert.NotNull(game.Look().Control(slot));
        // Once the notice has been dismissed it is marked as seen in the player's notifications.
        Assert.True(Player.GetValueNotification("WardrobeLock").value);
    }

    [Fact]
    public void A_menu_look_and_a_story_look_stay_apart()
    {
        using var game = OpenWardrobe("menuNew");
        var ui = WardrobeUI.instance!;
        ui.NextChoice();
        // The body moves from 0 to 1 before the slot changes, then the cloth does the same; the
        // single submit has to keep both.
        UICharacterButton.RaiseSlotChange((int)EBodySlot.CLOTH);
        ui.NextChoice();
        ui.Submit();
        game.Frames(5);
        var record = Player.GetPurchasedItems(0);
        Assert.Equal((1, 1), (record.WardrobecurrentRace, record.WardrobecurrentCloth));
        // The story's own look keeps its 0 and 0, so trying things on from the menu does not
        // change the hero inside an episode.
        Assert.Equal((0, 0), (record.story.currentRace, record.story.currentCloth));
        Assert.Equal("1", game.Stored("purchasedItems/0/WardrobecurrentRace"));
    }
}
