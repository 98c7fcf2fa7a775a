using Quorlin.Engine;
using Quorlin.Playtest;
using Xunit.Abstractions;

namespace Quorlin.Game.Tests.Stories;

public sealed class ShippedEpisodeTests(ITestOutputHelper output)
{
    [Fact]
    public void Debug_open()
    {
        using var game = StoryFixture.Start();
        StepFile.Play(game, StepFile.Parse("t", ["tap Play", "wait 5s"]));
        foreach (var (level, message) in game.Log.Lines.Where(l => l.Level >= LogLevel.Warning)) output.WriteLine(level + " " + message);
        Assert.Equal("Zeph1", SceneManager.ActiveScene?.Name);
    }
}
