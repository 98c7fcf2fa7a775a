using Quorlin.Engine;

/// <summary>After start-up, a record loaded again (as after a change of account) still reaches the player and the menu.</summary>
public static class StartupHandOver
{
    static readonly RunLocal<bool> s_attached = new();

    public static bool Attached => s_attached.Value;

    public static void Attach()
    {
        s_attached.Value = true;
        DBProcessor.OnUserDataLoaded += LaterLoad;
    }

    static void LaterLoad()
    {
        Log.Info("OnUserDataLoaded");
        Player.Instance.SetPlayerData();
        FirebaseAuth.ApplyLanguage();
        // The story stays the same, but its saved state now comes from the new record. A story not yet made is left
        // unmade: making one records it as the last story, and that save would write over the record just read.
        if (Story.Existing is { storyData: not null } story) story.Bind(story.storyID);
        Reopen();
    }

    /// <summary>Opens the menu again on the new record, unless start-up is still under way.</summary>
    public static void Reopen()
    {
        if (SceneManager.ActiveScene?.Name is "loader" or "LoaingScreen") return;
        SceneManager.LoadSceneAsync("menuNew");
    }
}
