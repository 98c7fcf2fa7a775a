using Quorlin.Engine;

namespace Oxbel;

/// <summary>Wardrobe slots of the sprite database; there is no slot 0.</summary>
public enum ESpriteType { RACE = 1, CLOTH = 2, HAIRCUT = 3, JEWELRY = 4 }

/// <summary>One item of the sprite database, its picture named by content key.</summary>
public sealed class UItem
{
    public int id;
    public string name = "";
    public AssetReference? spriteRef;
    public Sprite? image;
    public int price;
    public bool avalibleAtStart;
}

/// <summary>A sprite database whose pictures and sounds are loaded from the content when asked for.</summary>
[Tavrin.AssetMenu("Oxbel/StoryDB", "StoryDB")]
public sealed class UStoryDB
{
    public List<UItem> race = [];
    public List<UItem> cloth = [];
    public List<UItem> haircut = [];
    public List<UItem> jewelry = [];
    public List<AudioClip> sound = [];
    public AssetReference? test;

    /// <summary>The picture of the body type at a list position, from the item when it already holds one, else from the content.</summary>
    public async Task<Sprite?> GetRace(int id)
    {
        var item = race[id];
        Log.Info($"GetRace {id} at {Time.UnscaledElapsed:0.000}");
        if (item.image is not null) return item.image;
        var reference = item.spriteRef ?? throw new InvalidOperationException($"Body type {id} ({item.name}) has neither a picture nor a content key.");
        var sprite = await reference.LoadAsync<Sprite>();
        UStoryDB_Completed(sprite);
        return sprite;
    }

    public async Task PlayMusic(AudioSource source)
    {
        var reference = test ?? throw new InvalidOperationException("The sprite database names no clip to play.");
        // Clips come as their file bytes: the content's own readers know pictures and text, not sound.
        source.Clip = AudioClip.FromBytes(reference.Key, await reference.LoadAsync<byte[]>());
        source.Loop = false;
        source.Play();
    }

    public static void UStoryDB_Completed(object? obj) => Log.Info($"{obj} completed at {Time.UnscaledElapsed:0.000}");
}
