namespace Tavrin;

/// <summary>Puts back the background, music and ambience a saved story was left with.</summary>
public static class SceneryResume
{
    public static void Restore(StoryData data)
    {
        // The background goes first: the camera's way to the saved view is bounded by it.
        if (!string.IsNullOrEmpty(data.BackgroundID)) BackgroungManager.instance?.SetBackgroung(data.BackgroundID);
        if (string.IsNullOrEmpty(data.musicID) && string.IsNullOrEmpty(data.soundID)) return;
        if (TavrinManager.Instance?.MusicManager?.Audio is not { } audio) return;
        if (!string.IsNullOrEmpty(data.musicID)) audio.PlayMusic(data.musicID, loop: true, fadeSeconds: 0);
        if (!string.IsNullOrEmpty(data.soundID)) audio.PlayAmbience(data.soundID, loop: true);
    }
}
