using Quorlin.Playtest;

namespace Quorlin.Game.Tests;

/// <summary>A game on a stepped clock for a test, opened on a scene.</summary>
public static class Play
{
    public static GameDriver Start(string scene = "loader", (int, int)? size = null)
    {
        var driver = new GameDriver(size: size) { FirstScene = scene };
        driver.Start();
        return driver;
    }
}
