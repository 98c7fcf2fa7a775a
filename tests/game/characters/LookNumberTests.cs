/*
 * Plays a first session up to the story's opening lines to obtain a real record, puts 99 into one
 * of its look fields and starts again on it. The story must go on without faults, and the log must
 * hold a warning that names the number.
 */
using System.Text.Json.Nodes;
using Quorlin.Engine;
using Quorlin.Playtest;

namespace Quorlin.Game.Tests.Characters;

/// <summary>A returning player's look may name items that the story's content no longer carries.</summary>
public sealed class LookNumberTests
{
    /// <summary>
    /// Ends with "quit", so the record can be read and altered between two sessions on one driver.
    /// </summary>
    static readonly string[] ToTheHero =
    [
        "start", "see Sign in to keep", "tap OK", "see Here is your daily gift", "tap OK", "tap Play",
        "see what is your name?", "tap Name", "type Ada", "tap That's me", "see The ferry bumps", "tap", "see Your look", "tap Done", "see So this is Zeph", "quit",
    ];

    [Theory]
    [InlineData("story/currentCloth")]
    [InlineData("story/currentHair")]
    [InlineData("story/currentJewelry")]
    [InlineData("story/currentRace")]
    [InlineData("npcAvalibleItems")]
    public void A_look_number_without_an_item_falls_back_and_the_lines_go_on(string field)
    {
        using var game = new GameDriver();
        StepFile.Play(game, StepFile.Parse("look", ToTheHero));
        var record = JsonNode.Parse(game.Stored("")!)!;
        var story = record["purchasedItems"]![0]!;
        // The looks of other characters sit beside "story" in the record. The remaining fields lie
        // inside it, so "story/currentCloth" is cut to "currentCloth".
        if (field == "npcAvalibleItems") story["npcAvalibleItems"] = JsonNode.Parse("""[{"id":"Mara","currentCloth":99,"currentHaircut":99}]""");
        else story["story"]![field["story/".Length..]] = 99;
        game.StoreRecord(record.ToJsonString());

        StepFile.Play(game, StepFile.Parse("look", ["start", "tap Play", "see So this is Zeph", "read", "see He owns four umbrellas", "tap Ask about the letter"]));
        Assert.Empty(game.Faults);
        Assert.True(game.Log.Contains(LogLevel.Warning, "99"));
    }
}
