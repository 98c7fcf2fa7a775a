using Quorlin.Playtest;

namespace Quorlin.Game.Tests;

/// <summary>A game on a stepped clock for a test, opened on a scene.</summary>
public static class Play
{
    /// <summary>A player who has seen the first-start notice and taken today's gift, so that only the test's own windows open.</summary>
    public const string Returning = "{\"nextFreeCoins\":\"2099-01-01T00:00:00\",\"notifications\":[{\"name\":\"SingInNotif\",\"value\":true}]}";

    public static GameDriver Start(string scene = "loader", (int, int)? size = null)
    {
        var driver = new GameDriver(size: size) { FirstScene = scene };
        driver.StoreRecord(Returning);
        driver.Start();
        return driver;
    }
}
