/*
 * Checks which gallery pictures are open, how tiles and the viewer react to taps, and how pictures
 * are fitted into their frames. A cutscene object unlocks its picture when it becomes active; the
 * gallery reads that state when it is opened and keeps its tiles from then on. Positions are
 * compared with half a pixel to spare, since layout gives fractional values.
 */
using Quorlin.Engine;
using Quorlin.Game.Tests.Stories;

namespace Quorlin.Game.Tests.Store;

public sealed class GalleryTests
{
    [Fact]
    public void Only_pictures_a_story_has_shown_are_open_and_the_tiles_are_made_once()
    {
        using var game = Play.Start();
        Episode.Ready(game);
        // The object starts inactive so that the index is set before activation, which is what
        // records the picture as shown.
        var cutscene = SceneManager.ActiveScene!.Add(new SceneObject("Workshop Cutscene").Configure(o => o.SetActive(false)));
        cutscene.Add(new CutsceneUnlock { index = 1 });
        cutscene.SetActive(true);
        game.Frames(2);
        Assert.Equal("[1]", game.Stored("unlockedScenes"));

        var gallery = SceneObject.FindFirst<GalleryUI>(includeInactive: true)!;
        Assert.Equal(7, gallery._gallery._cutscenes.Count);
        // Seven pictures have indexes 0 to 6, so 7 is the first one past the end and gives null
        // instead of throwing.
        Assert.Null(gallery._gallery.GetSprite(7));
        gallery.Object.SetActive(true);
        game.Frames(1);
        var tiles = gallery._content!.Children.Select(c => c.GetComponent<GalleryElement>()!).ToList();
        // Only index 1 was unlocked, so only the second tile is open. The lock image is checked
        // separately below, as it could disagree with the state.
        Assert.Equal([true, false, true, true, true, true, true], tiles.Select(t => t.IsLocked));
        Assert.Equal([true, false, true, true, true, true, true], tiles.Select(t => t._lockedImage!.ActiveSelf));

        gallery.Object.SetActive(false);
        gallery.Object.SetActive(true);
        game.Frames(1);
        // Opening the gallery a second time must not add tiles; a rebuild would leave 14.
        Assert.Equal(7, gallery._content.Children.Count);

        game.TapAt(Centre(tiles[0]));
        Assert.False(gallery.viewer!.Object.ActiveSelf, "a locked picture does not open");
        game.TapAt(Centre(tiles[1]));
        Assert.True(gallery.viewer.Object.ActiveSelf);
        game.Frames(1);
        // The whole-screen view leaves no band of the screen without the picture.
        var (shown, screen) = (gallery.viewer.picture!.Transform.Rect, gallery.viewer.Transform.Rect);
        Assert.True(shown.X <= screen.X + 0.5f && shown.Y <= screen.Y + 0.5f && shown.Right >= screen.Right - 0.5f && shown.Bottom >= screen.Bottom - 0.5f, $"{shown} does not cover {screen}");
        // Covering the screen is not enough, since a stretched picture would do that too: the
        // proportions must still be the sprite's own.
        Assert.Equal(gallery.viewer.picture.Sprite!.Aspect, shown.Width / shown.Height, 0.01f);
        // The same spot held a locked tile before; now the viewer lies over it and the tap closes
        // the viewer.
        game.TapAt(Centre(tiles[0]));
        Assert.False(gallery.viewer.Object.ActiveSelf);

        System.Numerics.Vector2 Centre(GalleryElement tile) => tile.Transform.Rect.Center;
    }

    [Fact]
    public void Every_picture_fills_its_tile_cropped_about_its_centre_and_keeps_its_shape()
    {
        using var game = Play.Start();
        Assert.True(game.Until(() => SceneObject.FindFirst<GalleryUI>(includeInactive: true) is not null, TimeSpan.FromSeconds(30)));
        var gallery = SceneObject.FindFirst<GalleryUI>(includeInactive: true)!;
        gallery.Object.SetActive(true);
        game.Frames(2);

        var tiles = gallery._content!.Children.Select(c => c.GetComponent<GalleryElement>()!).ToList();
        // Both shapes are among the pictures: wider and narrower than a tile.
        var first = tiles[0]._cutsceneImage!.Object.Parent!.Transform.Rect;
        var frameAspect = first.Width / first.Height;
        // Without pictures of both shapes the loop below would test cropping in one direction
        // only: a wider one loses its sides, a narrower one its top and bottom.
        Assert.Contains(tiles, t => t._cutsceneImage!.Sprite!.Aspect > frameAspect);
        Assert.Contains(tiles, t => t._cutsceneImage!.Sprite!.Aspect < frameAspect);
        foreach (var tile in tiles)
        {
            var image = tile._cutsceneImage!;
            var (picture, frame) = (image.Transform.Rect, image.Object.Parent!.Transform.Rect);
            Assert.True(picture.X <= frame.X + 0.5f && picture.Y <= frame.Y + 0.5f && picture.Right >= frame.Right - 0.5f && picture.Bottom >= frame.Bottom - 0.5f, $"{image.Sprite!.Name}: {picture} does not cover {frame}");
            // Equal centres mean that the crop takes the same amount from opposite sides.
            Assert.Equal(frame.Center.X, picture.Center.X, 0.5f);
            Assert.Equal(frame.Center.Y, picture.Center.Y, 0.5f);
            Assert.Equal(image.Sprite!.Aspect, picture.Width / picture.Height, 0.01f);
        }
    }
}
