using System.Globalization;
using Quorlin.Engine;

namespace Tavrin;

/// <summary>Plays a music of the story, at the story's volume, and keeps its name for a resumed episode.</summary>
[CommandInfo("Audio", "Play Music", "Plays a music of the story and keeps it for a resumed episode.")]
public sealed class PlayMusic : Command
{
    public AudioClip? musicClip;
    // Older episodes put the music here.
    public AudioClip? soundClip;
    public float atTime;
    public bool loop = true;
    public float fadeDuration = 1;

    /// <summary>The importer's filler: the clip, and whether it loops.</summary>
    public void LoadData(AudioClip clip, bool repeat)
    {
        musicClip = clip;
        loop = repeat;
    }

    public override void OnEnter()
    {
        musicClip ??= soundClip;
        var music = TavrinManager.Instance?.MusicManager;
        if (music?.musicSource is { } source) source.Volume = StoryVolume.Of(this);
        if (musicClip is not null)
        {
            music?.PlayMusic(musicClip, loop, fadeDuration, Math.Max(atTime, 0));
            Story.GetStoryData().musicID = musicClip.Name;
        }
        Continue();
    }

    public override string GetSummary() => (musicClip ?? soundClip)?.Name ?? "Error: No music clip selected";
}

/// <summary>Plays an ambience loop of the story and keeps its name for a resumed episode.</summary>
[CommandInfo("Audio", "Play Ambience", "Plays an ambience loop of the story and keeps it for a resumed episode.")]
public sealed class PlayAmbianceSound : Command
{
    public AudioClip? soundClip;
    // Older episodes put the ambience here.
    public AudioClip? musicClip;
    public float atTime;
    public float fadeDuration = 1;
    public bool loop = true;

    public override void OnEnter()
    {
        soundClip ??= musicClip;
        var music = TavrinManager.Instance?.MusicManager;
        if (music?.ambienceSource is { } source) source.Volume = StoryVolume.Of(this);
        if (soundClip is not null)
        {
            music?.PlayAmbianceSound(soundClip, loop, fadeDuration, atTime);
            Story.GetStoryData().soundID = soundClip.Name;
        }
        Continue();
    }

    public override string GetSummary() => (soundClip ?? musicClip)?.Name ?? "Error: No ambience clip selected";
}

/// <summary>Fades the ambience out and forgets it.</summary>
[CommandInfo("Audio", "Stop Ambience", "Fades the ambience out.")]
public sealed class StopAmbiance : Command
{
    public override void OnEnter()
    {
        TavrinManager.Instance?.MusicManager?.StopAmbiance();
        Story.GetStoryData().soundID = null;
        Continue();
    }
}

static class StoryVolume
{
    // A scene without a story database still plays its music, at full volume.
    public static float Of(Command command)
    {
        if (Read() is { } volume) return volume;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "PlayMusic Failed at : {0}", command.CommandIndex));
        return 1;
    }

    /// <summary>The music volume of the scene's story; none without a story database or a profile.</summary>
    public static float? Read()
    {
        try
        {
            var db = Story.GetStoryDB() ?? throw new InvalidOperationException("no story database in the scene");
            return Player.GetPurchasedItems(db.storyID).story.storySound;
        }
        catch (Exception)
        {
            // Whatever keeps the volume from being read, the music plays, at full volume.
            return null;
        }
    }
}

/// <summary>Turns the hero's portrait layers on or off; the only command that changes them.</summary>
[CommandInfo("Character", "Hero Layers", "Turns the hero's portrait layers on or off.")]
public sealed class SetActiveAccessory : Command
{
    public bool activeRace = true;
    public bool activeCloth = true;
    public bool activeHair = true;
    public bool activeJewelry = true;

    public override void OnEnter()
    {
        var story = Story.GetStoryData();
        (story.activeRace, story.activeCloth, story.activeHair, story.activeJewelry) = (activeRace, activeCloth, activeHair, activeJewelry);
        Continue();
    }
}
