/*
 * Checks content opened straight from a folder: sprites, atlases, JSON, the detail at which
 * pictures are decoded, and how long they are held. ContentFixture supplies the bundles, and a
 * TestRun is added where a window or scenes matter. Decoding goes on in the background, so the
 * order of steps counts: IsDecoded is looked at before Image where a test must show that the
 * decode has already happened, because reading Image waits for it.
 */
using Quorlin.Engine;

namespace Quorlin.Engine.Tests;

public sealed class ContentTests
{
    /// <summary>
    /// A record compares by value, so a loaded greeting can be set against a new one. The JSON keys
    /// are lower case, so loading has to match them without regard to case.
    /// </summary>
    sealed record Greeting(string Text, int Times);

    /// <summary>
    /// The crystal is trimmed and the heart is not. The caller owns the fixture and disposes it.
    /// </summary>
    static ContentFixture Icons()
    {
        var fixture = new ContentFixture();
        fixture.Bundle("UI",
        [
            ContentFixture.Picture("UI/Icons/crystal", width: 64, height: 48, trimX: 10, trimY: 6, keptWidth: 40, keptHeight: 30),
            ContentFixture.Picture("UI/Icons/heart", 32, 32, 0, 0, 32, 32),
            ContentFixture.Text("UI/greeting", ".json", """{ "text": "Hello", "times": 2 }"""),
        ]);
        return fixture;
    }

    [Fact]
    public async Task A_folder_source_gives_sprites_with_their_trim_and_json_by_key()
    {
        using var fixture = Icons();
        using var content = Content.FromFolder(fixture.Folder);

        var crystal = content.LoadSprite("UI/Icons/crystal");
        Assert.Equal(("crystal", 64f, 48f, 10f, 6f), (crystal.Name, crystal.Width, crystal.Height, crystal.TrimX, crystal.TrimY));
        await content.PreloadAsync(["UI/Icons"]);
        Assert.True(crystal.Texture.IsDecoded);
        // The image has the kept size, 40 by 30, while the sprite still reports 64 by 48.
        Assert.Equal((40, 30), (crystal.Texture.Image.Width, crystal.Texture.Image.Height));

        var atlas = content.LoadAtlas("UI/Icons");
        Assert.Same(crystal, atlas.GetSprite("crystal"));
        Assert.Equal(2, atlas.Count);

        Assert.Equal(new Greeting("Hello", 2), content.Load<Greeting>("UI/greeting"));
        Assert.Equal(new Greeting("Hello", 2), await content.LoadAsync<Greeting>("UI/greeting"));
        Assert.True((await content.LoadAsync<Sprite>("UI/Icons/heart")).Texture.IsDecoded);
        // UI/Icons is no asset itself, but counts as existing because keys lie beneath it.
        Assert.True(content.Exists("UI/Icons") && content.Exists("UI/greeting") && !content.Exists("UI/greetings"));

        Assert.Equal(0, await content.GetDownloadSizeAsync("UI/Icons/crystal"));
        // Nothing needs fetching from a folder, so the operation has already succeeded when it is
        // returned, without an await.
        var download = content.DownloadDependenciesAsync("UI/Icons/crystal");
        Assert.Equal((LoadStatus.Succeeded, 1f), (download.Status, download.Progress));

        var missing = Assert.Throws<ContentException>(() => content.LoadSprite("UI/Icons/cristal"));
        Assert.Contains("\"UI/Icons/cristal\"", missing.Message);
        Assert.Contains("not a picture", Assert.Throws<ContentException>(() => content.LoadSprite("UI/greeting")).Message);
    }

    [Fact]
    public void A_picture_is_decoded_at_the_window_detail_and_again_finer_when_it_is_drawn_larger()
    {
        using var fixture = new ContentFixture();
        fixture.Bundle("UI", [ContentFixture.Picture("UI/place", 400, 200, 0, 0, 400, 200)]);
        using var content = Content.FromFolder(fixture.Folder);
        using var t = new TestRun(content);
        Screen.Current.Resize(540, 960);

        var place = content.LoadSprite("UI/place");
        // Loading started the decode; reading the image waits for it.
        var texture = place.Texture;
        _ = texture.Image;
        // At this window size the 400 by 200 picture is decoded at half scale, giving 200 by 100.
        Assert.Equal((0.5f, 200, 100), (texture.Scale, texture.Image.Width, texture.Image.Height));
        // Sizes and rectangles stay in the picture's own pixels.
        Assert.Equal((400f, 200f), (place.Width, place.Height));
        Assert.Equal(new SkiaSharp.SKRect(50, 25, 150, 75), texture.ImageRect(new SkiaSharp.SKRectI(100, 50, 300, 150)));

        texture.Want(0.52f);
        // Here the wait has to run out: the scale must stay at 0.5 for the full 300 milliseconds.
        Assert.True(SpinUntil(() => texture.Scale > 0.5f, TimeSpan.FromMilliseconds(300)) is false, "a little larger is no reason to decode again");
        texture.Want(0.9f);
        // Wanting 0.9 leads to a decode at full scale, not at 0.9 itself.
        Assert.True(SpinUntil(() => texture.Scale == 1, TimeSpan.FromSeconds(10)));
        Assert.Equal((400, 200), (texture.Image.Width, texture.Image.Height));

        texture.Dispose();
        Assert.Equal((false, 1f), (texture.IsDecoded, texture.Scale));
    }

    static bool SpinUntil(Func<bool> condition, TimeSpan timeout) => SpinWait.SpinUntil(condition, timeout);

    [Fact]
    public void Pictures_are_dropped_with_the_last_scene_that_loaded_them()
    {
        using var fixture = new ContentFixture();
        fixture.Bundle("UI", new[] { "kept", "menu", "shared", "shop" }.Select(n => ContentFixture.Picture($"UI/{n}", 4, 4, 0, 0, 4, 4)));
        using var content = Content.FromFolder(fixture.Folder);
        using var t = new TestRun(content);

        // Loaded before the test makes a scene, so neither unload below drops it.
        var kept = content.LoadSprite("UI/kept");
        var menu = t.Scene("Menu");
        var sprites = new[] { kept, content.LoadSprite("UI/menu"), content.LoadSprite("UI/shared") };
        t.Run.Loop.Scenes.Register("Shop", new CodeScene(_ => { }));
        var shop = SceneManager.LoadScene("Shop", LoadMode.Additive);
        // Loads count for the active scene, so Shop must be active before the next two; "shared"
        // is then held by both scenes.
        t.Run.Loop.Scenes.SetActive(shop);
        content.LoadSprite("UI/shared");
        content.LoadSprite("UI/shop");
        // Reading the images finishes their decodes, so a false IsDecoded later can come from the
        // drop alone.
        foreach (var sprite in sprites) _ = sprite.Texture.Image;

        SceneManager.UnloadScene(menu);

        Assert.Equal([true, false, true], sprites.Select(s => s.Texture.IsDecoded));
        Assert.Equal([true, false, true, true], new[] { "kept", "menu", "shared", "shop" }.Select(n => content.HoldsPicture($"UI/{n}")));
        // With Shop gone, "shared" and "shop" lose their last holder and "kept" is the one picture
        // left.
        SceneManager.UnloadScene(shop);
        Assert.Equal(1, content.PictureCount);
    }
}
