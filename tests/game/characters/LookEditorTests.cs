/*
 * Drives the in-story look editor on a stage scene with a small test database. Open builds the
 * scene, dresses the hero and shows the editor; the tests then change slots, step through choices
 * and submit. Results are read from three places: the editor's current assets, the live story data
 * and the stored record. Opening and submitting are mostly followed by a few frames, so that the
 * game has run before the results are read. Each test disposes the driver that Open returns.
 */
using Quorlin.Engine;
using Quorlin.Game.Tests.Stories;
using Tavrin;

namespace Quorlin.Game.Tests.Characters;

public sealed class LookEditorTests
{
    // The stage of every episode, with the small story database of the tests and a hero wearing position 1 of each list.
    static (Quorlin.Playtest.GameDriver Game, CharacterUI Editor) Open(Action<StoryDB>? more = null)
    {
        var game = StoryFixture.Start();
        var db = StoryFixture.Database(0);
        // Runs before the scene is loaded, so the editor first meets the database with the test's
        // changes already in it.
        more?.Invoke(db);
        game.Run.Loop.Scenes.Register("Look1", new CodeScene(scene =>
        {
            scene.Add(Templates.Find(Screens.StageScreens.StagePath)!.Make());
            scene.Add(new SceneObject("StoryDB") { Tag = StoryDB.Tag }.With(db));
        }));
        // Bind comes first because the look is then set on the bound story's data, and both come
        // before the editor opens and picks out what is worn. The hero starts in body 1, "Human",
        // and cloth 2, "Apron".
        Story.Instance.Bind(0);
        (Story.GetStoryData().currentRace, Story.GetStoryData().currentCloth) = (1, 2);
        SceneManager.LoadScene("Look1");
        game.Frames(3);
        CharacterUI.OpenCharacterUI();
        game.Frames(3);
        return (game, CharacterUI.instance!);
    }

    /// <summary>
    /// The choice is an index into the entries on offer, not a position in the story's list:
    /// "Apron" is position 2 of the story but index 1 of ["Coat", "Apron"].
    /// </summary>
    static string Shown(CharacterUI editor) => editor.currentAssets[editor.choiceID].assetID;

    [Fact]
    public void The_slots_wrap_and_a_submit_keeps_the_look_and_seeds_the_menu_look_once()
    {
        // Puts bodies 0 and 1 on offer. The hero wears 1, the last entry, so one step forward
        // wraps to 0, "Elf".
        var (game, editor) = Open(db => db.defaultType = "0;1");
        using var _ = game;
        Assert.Equal("Human", Shown(editor));
        editor.NextChoice();
        Assert.Equal("Elf", Shown(editor));
        UICharacterButton.RaiseSlotChange((int)EBodySlot.CLOTH);
        // Defaults 0 and 2 come first, and the worn cloth is among them.
        Assert.Equal(["Coat", "Apron"], editor.currentAssets.Select(a => a.assetID));
        Assert.Equal("Apron", Shown(editor));
        editor.NextChoice();
        Assert.Equal("Coat", Shown(editor));
        editor.Submit();
        game.Frames(3);

        var record = Player.GetPurchasedItems(0);
        Assert.Equal((0, 0), (Story.GetStoryData().currentRace, Story.GetStoryData().currentCloth));
        // The menu look, kept in the record beside the story's own look, has taken the same
        // numbers on submit.
        Assert.Equal((0, 0), (record.WardrobecurrentRace, record.WardrobecurrentCloth));
        Assert.False(editor.Object.ActiveSelf);
        Assert.False(editor.isStartScreen);
        Assert.Equal("0", game.Stored("purchasedItems/0/story/currentCloth"));
    }

    [Fact]
    public void A_look_saved_under_older_content_is_kept_as_the_defaults_it_shows()
    {
        var (game, editor) = Open();
        using var _ = game;
        // The editor is closed and shown again so that it meets the numbers set in between; 9 is a
        // position that none of the lists has.
        editor.CloseWardrobe();
        var look = Story.GetStoryData();
        (look.currentRace, look.currentHair, look.currentCloth, look.currentJewelry) = (9, 9, 9, 9);
        CharacterUI.OpenCharacterUI();
        game.Frames(3);
        Assert.Equal("Human", Shown(editor));
        editor.Submit();
        game.Frames(3);

        // The defaults: body position 1, cloth position 0 of "0;2", the first hair for want of defaults, accessory 0.
        Assert.Equal((1, 0, 0, 0), (look.currentRace, look.currentHair, look.currentCloth, look.currentJewelry));
        // The corrected number must reach the stored record as well, not only the data in memory.
        Assert.Equal("0", game.Stored("purchasedItems/0/story/currentCloth"));
    }

    [Fact]
    public void A_choice_waits_for_the_next_showing_but_what_the_story_put_on_since_is_the_one_on_show()
    {
        var (game, editor) = Open();
        using var _ = game;
        // Makes hair 1 available, which gives NextChoice an entry to step to.
        Story.GetStoryData().avalibleHair = [1];
        UICharacterButton.RaiseSlotChange((int)EBodySlot.HAIR);
        editor.NextChoice();
        // Closed without a submit, so the hair is chosen but not yet kept in the story data.
        editor.CloseWardrobe();
        // A carousel dresses the hero in the coat while the editor is closed.
        Story.GetStoryData().currentCloth = 0;
        CharacterUI.OpenCharacterUI();
        game.Frames(2);
        editor.Submit();

        // Hair 1 is the choice carried over from the first showing. Cloth 0 is what the story put
        // on meanwhile; had the editor restored its earlier state whole, this would be 2.
        Assert.Equal((1, 0), (Story.GetStoryData().currentHair, Story.GetStoryData().currentCloth));
    }

    [Fact]
    public void The_place_shows_through_the_editor_while_the_line_and_the_bar_step_aside_until_it_closes()
    {
        var (game, editor) = Open();
        using var _ = game;
        // Half a second is the time allowed for the dialogue group to reach an alpha of exactly 0,
        // and below to return to exactly 1.
        game.Wait(TimeSpan.FromSeconds(0.5));
        var dialogs = SceneObject.FindFirst<SetInactive>()!.GetComponent<CanvasGroup>()!;
        Assert.Equal(0, dialogs.Alpha);
        Assert.False(UIOverlay.instance!.content!.ActiveSelf);

        editor.Submit();
        game.Wait(TimeSpan.FromSeconds(0.5));
        Assert.Equal(1, dialogs.Alpha);
        Assert.True(UIOverlay.instance.content.ActiveSelf);
    }

    [Fact]
    public void A_slot_with_one_entry_offers_no_arrows()
    {
        var (game, editor) = Open();
        using var _ = game;
        // The editor opens on the body slot, where this database offers one entry. Cloth has the
        // defaults "0;2", so the arrows appear there.
        Assert.Single(editor.currentAssets);
        Assert.False(editor.leftButton!.Object.ActiveSelf || editor.rightButton!.Object.ActiveSelf);
        UICharacterButton.RaiseSlotChange((int)EBodySlot.CLOTH);
        Assert.True(editor.leftButton.Object.ActiveSelf && editor.rightButton!.Object.ActiveSelf);
    }

    [Fact]
    public void The_body_type_is_chosen_by_its_outline_with_the_clothes_off_and_they_come_back_on_the_other_slots()
    {
        var (game, editor) = Open();
        using var _ = game;
        // The sprite stays assigned while its object is inactive: the clothes are hidden, not
        // taken off, and can return with the next slot.
        Assert.NotNull(editor.clothImage!.Sprite);
        Assert.False(editor.clothImage.Object.ActiveSelf);
        UICharacterButton.RaiseSlotChange((int)EBodySlot.HAIR);
        Assert.True(editor.clothImage.Object.ActiveSelf);
        UICharacterButton.RaiseSlotChange((int)EBodySlot.TYPE);
        Assert.False(editor.clothImage.Object.ActiveSelf);
    }

    [Fact]
    public void A_worn_item_the_lists_lack_stays_on_offer_and_unknown_numbers_are_left_out()
    {
        var (game, editor) = Open(db => db.defaultCloth = "0");
        using var _ = game;
        // Cloth 2 is worn but is neither a default nor available, and 9 names no item. The offer
        // becomes the worn "Apron", the default 0 "Coat" and the available 1 "Dress", with 9
        // dropped.
        Story.GetStoryData().avalibleCloth = [9, 1];
        UICharacterButton.RaiseSlotChange((int)EBodySlot.CLOTH);
        Assert.Equal(["Apron", "Coat", "Dress"], editor.currentAssets.Select(a => a.assetID));
        Assert.Equal("Apron", Shown(editor));
    }

    [Fact]
    public void Without_other_wardrobes_the_side_panel_closes_itself()
    {
        var (game, _) = Open(db => db.npcCustomItems = new NPCCustomItems { customizableNPCDB = [new CustomizableNPC { id = "Hero", isGG = true, ggWardrobeIcons = [StoryFixture.Picture("A"), StoryFixture.Picture("B")] }] });
        using var __ = game;
        // The panel has closed itself by now, so a search among active objects alone would miss
        // it.
        var panel = SceneObject.FindFirst<NPCUIBackPanel>(includeInactive: true)!;
        Assert.Single(panel.characterIcons);
        Assert.False(panel.Object.ActiveSelf);
        Assert.Equal("B", panel.characterIcons[0].image!.Sprite!.Name);
    }
}
