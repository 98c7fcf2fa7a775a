/*
 * Pins down the JSON that the player record is written to and read from. Serialize gives the
 * stored form, CreationJson the form for a new record, and Deserialize has to accept stored text
 * with missing or unknown keys. DateText is checked apart, since dates inside the record are text.
 * A change to a key, its order or a default shows up here before it reaches saved profiles.
 */
using System.Text.Json.Nodes;
using Quorlin.Engine;

namespace Quorlin.Game.Tests.Profile;

public sealed class RecordFormTests
{
    /// <summary>
    /// The order counts, because the tests compare these names with the written keys as a sequence.
    /// </summary>
    static readonly string[] StoredKeys =
    [
        "coins", "energy", "experienceLevel", "lastStory", "nextAdSpin", "nextFreeSpin", "nextWatchAd", "nextFreeCoins",
        "nextDailyReward", "achievData", "lastEnergyRefill", "lastLogin", "rewardChests", "lastPatchCheck", "currentLanguage",
        "purchasedItems", "unlockedScenes", "soundVolume", "musicVolume", "textSpeed", "instantText", "notifications",
    ];

    [Fact]
    public void The_stored_form_has_the_fields_in_order_and_no_nulls()
    {
        using var game = Play.Start();
        var record = new PlayerData();
        Player.GetPurchasedItems(3);
        record.purchasedItems.Add(new PurchasedItems { story = new StoryData { storyID = 3 } });
        Player.AddRewardChest(FortuneWheelChestType.HAIRCUT, 2);
        record.rewardChests.Add(new FortuneWheelChest(FortuneWheelChestType.HAIRCUT, 2));
        var stored = JsonNode.Parse(record.Serialize())!.AsObject();

        Assert.Equal(StoredKeys, stored.Select(p => p.Key));
        // A date or language that was never set is written as an empty string, not left out, so
        // the key list stays complete.
        Assert.Equal("", (string?)stored["nextDailyReward"]);
        Assert.Equal("", (string?)stored["lastLogin"]);
        Assert.Equal("", (string?)stored["currentLanguage"]);
        // The chest type is stored as its number, so reordering the enum would change the meaning
        // of saved chests.
        Assert.Equal("{\"type\":1,\"count\":2}", stored["rewardChests"]![0]!.ToJsonString());
        var story = stored["purchasedItems"]![0]!["story"]!.AsObject();
        Assert.Equal("0.8f", (string?)story["saveStoryVersion"]);
        Assert.Equal("", (string?)story["savedBlock"]);
        Assert.True((bool)story["activeCloth"]!);
        Assert.Equal(1, (float)story["storySound"]!);
        Assert.False((bool)story["lastSeriesData"]!["isSet"]!);
        Assert.DoesNotContain("variables", stored["purchasedItems"]![0]!.AsObject().Select(p => p.Key));
        // Two keys that differ only in case stand side by side, so a reader that ignores case
        // could not tell them apart.
        Assert.Contains("Forks", stored["purchasedItems"]![0]!.AsObject().Select(p => p.Key));
        Assert.Contains("forks", stored["purchasedItems"]![0]!.AsObject().Select(p => p.Key));
    }

    [Fact]
    public void The_creation_form_adds_the_five_date_properties_and_keeps_nulls()
    {
        using var game = Play.Start();
        var created = JsonNode.Parse(new PlayerData().CreationJson())!.AsObject();
        // The same keys in the same order, followed by the five capitalised date names.
        Assert.Equal([.. StoredKeys, "NextAdSpin", "NextFreeSpin", "NextFreeCoins", "NextDailyReward", "NextWatchAd"], created.Select(p => p.Key));
        // Here null stays null, where the stored form has an empty string.
        Assert.Null(created["nextDailyReward"]);
        Assert.Null(created["NextDailyReward"]);
        Assert.Equal((string?)created["nextFreeSpin"], (string?)created["NextFreeSpin"]);
    }

    [Fact]
    public void A_stored_record_reads_back_with_defaults_for_missing_keys()
    {
        using var game = Play.Start();
        // The text lacks coins and holds a key the record does not know: coins falls back to 50,
        // the unknown key is passed over, and the stored energy of 1 wins over its default.
        var record = PlayerData.Deserialize("{\"energy\":1,\"unknown\":true,\"purchasedItems\":[{\"story\":{\"storyID\":4}}]}");
        Assert.Equal(50, record.coins);
        Assert.Equal(1, record.energy);
        Assert.Equal(4, record.purchasedItems[0].story.storyID);
        Assert.Equal("0.8f", record.purchasedItems[0].story.saveStoryVersion);
        // Writing, reading and writing again must give the same text, or a profile would drift
        // with each save.
        var again = PlayerData.Deserialize(record.Serialize());
        Assert.Equal(record.Serialize(), again.Serialize());
    }

    [Theory]
    [InlineData("2026-06-01T08:30:00", 8, 30)]
    [InlineData("6/1/2026 8:30:00 AM", 8, 30)]
    [InlineData("", 9, 0)]
    [InlineData("soon", 9, 0)]
    public void Dates_are_read_in_the_sortable_form_and_older_forms(string text, int hour, int minute)
    {
        using var game = Play.Start();
        var date = DateText.Read(text);
        Assert.Equal((hour, minute), (date.Hour, date.Minute));
        // Empty text means no date and falls back to 9:00 quietly; text that is there but
        // unreadable falls back to the same time and leaves a warning.
        Assert.Equal(text == "soon", game.Log.Contains(LogLevel.Warning, "is not a date"));
    }
}
