/*
 * Supplies what the story tests share: a started game, a small database, and clips and pictures
 * that need no asset files. The usual order is Start, then Database with any changes to its
 * fields, then OpenEpisode, which registers a scene, loads it and runs two frames. Each call to
 * Database builds new lists and assets, so a test may reorder or delete them without touching
 * another's.
 */
using System.Buffers.Binary;
using Quorlin.Engine;
using Quorlin.Playtest;

namespace Quorlin.Game.Tests.Stories;

/// <summary>Episode scenes with a small story database, built in code.</summary>
static class StoryFixture
{
    /// <summary>
    /// The pixel loader throws, so these pictures serve only where a sprite is compared by name;
    /// drawing one would fail the test.
    /// </summary>
    public static Sprite Picture(string name) => new(name, new Texture(name, 1, 1, () => throw new InvalidOperationException("never drawn")));

    /// <summary>
    /// Numbers follow the order of the names, starting at 0, and the sprite shares the asset's
    /// name, so tests can check either one.
    /// </summary>
    public static List<StoryAsset> Items(EBodySlot slot, params string[] names) =>
        [.. names.Select((n, i) => new StoryAsset { slot = slot, id = i, assetID = n, sprite = Picture(n) })];

    /// <summary>
    /// The defaults are list positions: "0;2" means Coat and Apron, "1" means Human, and the empty
    /// text means no default hair. Reordering the names here changes the results many tests expect.
    /// </summary>
    public static StoryDB Database(int storyID = 2) => new()
    {
        storyID = storyID,
        defaultCloth = "0;2",
        defaultHair = "",
        defaultType = "1",
        clothAssets = Items(EBodySlot.CLOTH, "Coat", "Dress", "Apron", "Cloak", "Robe"),
        hairAssets = Items(EBodySlot.HAIR, "Braid", "Bob"),
        accessoryAssets = Items(EBodySlot.ACCESSORY, "None", "Ring"),
        typeAssets = Items(EBodySlot.TYPE, "Elf", "Human"),
        roomAssets = Items(EBodySlot.ROOM, "Attic", "Loft"),
        characterAssets = Items(EBodySlot.CHARACTER, "Ilya"),
        unusableAssets = Items(EBodySlot.UNUSABLE, "Key"),
        music = [Clip("Harbour")],
        sfx = [Clip("Door")],
        variableAliases = [new() { slot = EBodySlot.VARIABLE, assetID = "Courage" }, new() { slot = EBodySlot.VARIABLE, assetID = "Wit" }],
        characterAliases = [new() { slot = EBodySlot.CHARACTER, assetID = "Ilya", textDescription = "Ilya liked that", textDescription2 = "Ilya frowns" }],
    };

    /// <summary>Registers an episode scene holding this database on a tagged object, and opens it.</summary>
    public static StoryDB OpenEpisode(GameDriver game, string scene, StoryDB db)
    {
        // The object carries the StoryDB tag, as the summary says, so a scene built elsewhere
        // needs the same tag.
        game.Run.Loop.Scenes.Register(scene, new CodeScene(s => s.Add(new SceneObject("StoryDB") { Tag = StoryDB.Tag }.With(db))));
        SceneManager.LoadScene(scene);
        game.Frames(2);
        return db;
    }

    public static void OpenEmpty(GameDriver game, string scene)
    {
        game.Run.Loop.Scenes.Register(scene, new CodeScene(_ => { }));
        SceneManager.LoadScene(scene);
        game.Frames(2);
    }

    /// <summary>A game past start-up, on the menu, so that no load of its own replaces the test's scenes.</summary>
    public static GameDriver Start()
    {
        var game = Play.Start();
        // Both conditions must hold, a loaded profile and the menu as the active scene. Start-up
        // gets 30 seconds before the test fails.
        Assert.True(game.Until(() => Player.Existing?.HasProfile == true && SceneManager.ActiveScene?.Name == "menuNew", TimeSpan.FromSeconds(30)));
        return game;
    }

    // A mono 16-bit WAV of two silent samples: enough for a clip with a name.
    public static AudioClip Clip(string name)
    {
        const int rate = 8000, dataBytes = 4;
        // 44 bytes of header and 4 of data make 48. The samples are left at the zeros of a new
        // array, which is silence.
        var wav = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(wav);
        // The RIFF size leaves out the first 8 bytes: 48 - 8 = 40, which is 36 + 4.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        // The format block is 16 bytes long; the two values after it mean plain PCM and one
        // channel.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), rate);
        // Bytes per second: 8000 samples of 2 bytes make 16000. This must agree with the frame
        // size of 2 and the 16 bits per sample written next.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 16);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), dataBytes);
        return AudioClip.FromBytes(name, wav);
    }
}
