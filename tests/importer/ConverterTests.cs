/*
 * Checks how an older scene is brought up to date, first step by step and then as a whole. Two
 * tests build scene objects in memory inside a ValidationRun, call ChoiceConverter.ConvertChoices
 * or BGUpdate.Upgrade on them, and assert on the same instances, since both calls change their
 * objects in place. The last test gives SceneConvert.Run a scene as JSON text and reads the JSON
 * text it returns.
 */
using System.Numerics;
using Quorlin.Engine;
using Tavrin;
using Velnor;

namespace Quorlin.Importer.Tests;

/// <summary>An older scene brought up to date: its options onto the story's items, its side views to where the camera looks.</summary>
public sealed class ConverterTests
{
    [Fact]
    public void Options_take_the_storys_item_of_their_picture_and_the_others_are_told()
    {
        using var run = new ValidationRun();
        var coat = Sprite.Reference("Stories/T/GG/Clothes/1");
        var db = new StoryDB
        {
            clothAssets =
            [
                new StoryAsset { slot = EBodySlot.CLOTH, assetID = "Scarf", sprite = Sprite.Reference("Stories/T/GG/Clothes/0") },
                new StoryAsset { slot = EBodySlot.CLOTH, assetID = "Coat", sprite = coat },
            ],
        };
        var flowchart = new SceneObject("Flowchart");
        var cloth = flowchart.Add(new ChoiceMenuCommand
        {
            affectedBodySlot = EBodySlot.CLOTH,
            choices = [Option("Coat", coat, 7), Option("Lost", Sprite.Reference("Stories/T/GG/Clothes/9"), 0)],
        });
        var rooms = flowchart.Add(new ChoiceMenuCommand
        {
            affectedBodySlot = EBodySlot.ROOM,
            choices = [Option("Attic", Sprite.Reference("Stories/T/Rooms/Attic"), 0), Option("Cellar", Sprite.Reference("Stories/T/Rooms/Cellar"), 0)],
        });

        // Options are matched to items by their picture: Coat finds the story's item with
        // Clothes/1 and hands it its price of 7. No cloth item has the picture of Lost, so that
        // option is returned and keeps its sprite. The two rooms are unknown to the story as well,
        // but rooms are added to it, with ids 0 and 1, and are not returned.
        var unmatched = ChoiceConverter.ConvertChoices(db, flowchart);

        // The option must hold the story's own item and not the equal-looking one that Option
        // made, so identity is compared.
        Assert.Same(db.clothAssets[1], cloth.choices![0].asset);
        Assert.Equal(7, db.clothAssets[1].price);
        Assert.Equal(["Lost"], unmatched.Select(c => c.asset!.assetID));
        Assert.Equal("Stories/T/GG/Clothes/9", cloth.choices[1].ChoiceSprite!.Key);
        Assert.Equal(2, db.roomAssets.Count);
        Assert.Same(db.roomAssets[1], rooms.choices![1].asset);
        Assert.Equal([0, 1], db.roomAssets.Select(a => a.id));   // a bought room is kept by this number
    }

    [Fact]
    public void Side_views_move_in_and_those_elsewhere_are_left_to_the_author()
    {
        using var run = new ValidationRun();
        var place = new SceneObject("Dock");
        View At(string name, float x) =>
            new SceneObject(name).Configure(o => { o.Transform.LocalPosition = new Vector2(x, 3); o.SetParent(place); }).Add(new View());
        // Views at -0.2 and 0.2 move to -0.1 and 0.1. The one at 0 stays and is not told of, while
        // the one at 0.19 stays and is listed in manual: near is not enough.
        var views = new[] { At("GG", -0.2f), At("NPC", 0.2f), At("AUTHOR", 0), At("Odd", 0.19f) };
        var update = place.Add(new BGUpdate());

        update.Upgrade();

        Assert.Equal([-0.1f, 0.1f, 0, 0.19f], views.Select(v => v.Object.Transform.LocalPosition.X));
        Assert.All(views, v => Assert.Equal(3, v.Object.Transform.LocalPosition.Y));
        Assert.Equal(["Odd"], update.manual.Select(v => v.Object.Name));
    }

    [Fact]
    public void A_converted_scene_keeps_what_it_hangs_under_the_stage_and_sets_on_it()
    {
        const string Scene = """
            { "format": 1, "template": "Stage",
              "overrides": [ { "path": "UIOverlay", "component": "UIOverlay", "fields": { "WardrobeID": "TWardrobe" } } ],
              "objects": [
                { "name": "Place", "components": [ { "type": "BackgroundView" } ], "children": [ { "name": "NPC", "transform": { "position": [0.2, 0] }, "components": [ { "type": "View" } ] } ] },
                { "name": "Naming", "parent": "Stage/NamePanel", "components": [ { "type": "NameChange" } ] } ] }
            """;
        var result = SceneConvert.Run("scene.json", Scene, Path.GetTempPath());
        var written = System.Text.Json.Nodes.JsonNode.Parse(result.Scene)!;
        Assert.Equal(["Place", "Naming"], written["objects"]!.AsArray().Select(o => (string?)o!["name"]));
        Assert.Equal("Stage/NamePanel", (string?)written["objects"]![1]!["parent"]);
        Assert.Equal("TWardrobe", (string?)written["overrides"]![0]!["fields"]!["WardrobeID"]);
        // The view starts at 0.2, so a 0.1 in its transform shows that the whole conversion moves
        // side views too.
        Assert.Contains("0.1", written["objects"]![0]!["children"]![0]!["transform"]!.ToJsonString(), StringComparison.Ordinal);
    }

    static Tavrin.Choice Option(string id, Sprite sprite, int price) => new() { asset = new StoryAsset { assetID = id, sprite = sprite, price = price } };
}
