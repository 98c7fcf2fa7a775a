/*
 * Builds the whole end-of-episode layer in one call and hands its parts to an EndSeriesUI
 * component on the root. The card's rows object starts empty and goes to that component as its
 * content, together with templates for a stat row, an ads row and a leaving screen. The menu
 * button is wired last, because it calls LoadMenu on that same component.
 */
using System.Numerics;
using Quorlin.Engine;
using static Quorlin.Game.Screens.Widgets;

namespace Quorlin.Game.Screens;

/// <summary>The end of an episode: a card over the story with the stats, the coins earned and the way back to the menu.</summary>
public static class EndScreens
{
    /// <summary>
    /// Needs a current run with a host, as both are read straight away; the host's content may be
    /// null, which leaves the coin without a sprite. The cover is read from
    /// StoryPreview.currentCover once, during the build, so it has to be set before this call.
    /// </summary>
    public static SceneObject Build()
    {
        var content = Run.Current.Host.Content;
        var title = Phrase("Title", "EpisodeEnd", 64, Theme.TitleFont, 700, Align.Center).With(new LayoutElement { PreferredHeight = 110 });
        var note = Phrase("Note", "EpisodeEndNote", 40, Theme.StoryFont, 400, Align.Center, Color.Hex("#fbf4e6cc")).With(new LayoutElement { PreferredHeight = 110 });
        var rows = new SceneObject("Rows").With(new ColumnLayout { Spacing = 18, StretchCross = true });
        var menu = PrimaryButton("To Menu", "ToMenu", 600);
        var card = Node("Card", t => t.At(new Vector2(0.5f, 0.5f), new Vector2(1080 - 2 * Theme.Margin, 600)))
            .With(PanelShape(48), new HitArea(), new ColumnLayout { Spacing = 30, ChildAlignment = Align.Top, StretchCross = true }.Padding(60), new ContentFit { Vertical = true })
            .With(title, note, rows, new SceneObject("Buttons").With(new RowLayout { ChildAlignment = Align.Center }, new LayoutElement { PreferredHeight = Theme.Target }).With(menu));

        // Above everything in the story, the bar over it included.
        var root = Layer("EndSeriesUI", sortOrder: 140).With(Stretch("Veil").With(new Shape { Color = Theme.Veil }, new HitArea()), card);
        var screen = root.Add(new EndSeriesUI
        {
            variablePref = Row(),
            adsPref = AdScreens.EndRow(),
            coinsSprite = content?.Exists("UI/Icons/crystal") == true ? content.LoadSprite("UI/Icons/crystal") : null,
            cover = StoryPreview.currentCover,
            content = rows,
            title = title.GetComponent<LocalizedText>(),
            note = note.GetComponent<LocalizedText>(),
            loadingScreenGO = Loading(),
        });
        menu.GetComponent<Button>()!.OnClick.AddListener(screen.LoadMenu);
        return root;
    }

    static Template Row() => new("Stat Row", () =>
    {
        var row = StatRow("Description", "Counter", out var icon, out var description, out var counter);
        return row.With(new VariablePref { statIcon = icon, statDescriptionText = description, statCounterText = counter });
    });

    /// <summary>
    /// LoadingScene sits on the active parent and just its overlay child starts hidden, so hiding
    /// the veil does not switch the component off with it. Sort order 150 puts this layer above the
    /// end screen's 140.
    /// </summary>
    static Template Loading() => new("Loading", () =>
    {
        var loading = new SceneObject("LoadingScene").With(new LoadingScene());
        loading.With(Stretch("Overlay").With(new Shape { Color = Theme.Veil }, new HitArea()).Configure(o => o.SetActive(false)));
        loading.Transform.Fill();
        return Layer("Leaving", sortOrder: 150).With(loading);
    });
}
