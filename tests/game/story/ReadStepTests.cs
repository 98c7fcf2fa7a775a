/*
 * Plays a scripted read step over three spoken lines and a menu, then leaves the see and tap steps
 * to find the option and take it.
 */
using Quorlin.Playtest;
using Tavrin;

namespace Quorlin.Game.Tests.Stories;

public sealed class ReadStepTests
{
    [Fact]
    public void Read_taps_through_lines_and_stops_at_a_choice()
    {
        using var game = Play.Start();
        Episode.Ready(game);
        var episode = Episode.Build();
        var start = episode.Block("Start");
        var end = episode.Block("End");
        foreach (var text in new[] { "The lamp hums.", "Someone knocks.", "Twice." })
        {
            var say = new Say();
            say.LoadData(text, null);
            episode.Add(start, say);
        }
        episode.Add(start, new Menu { text = "Open the door", targetBlock = end });
        episode.Flowchart.ExecuteBlock("Start");
        StepFile.Play(game, StepFile.Parse("read.steps", ["read", "see Open the door", "tap Open the door"]));
        // The menu leads to End, so that fork on the player's record shows the option was really
        // taken.
        Assert.True(Player.GetPurchasedItems(Story.Instance.storyID).GotFork("End"));
    }
}
