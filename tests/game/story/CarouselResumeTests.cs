/*
 * Plays two stories by scripted steps up to an open carousel, leaves by quitting or crashing, and
 * starts again to see that the same carousel returns and that choosing from it leads on to the
 * right line. Step lists are built by extending one another, so a later carousel is reached only
 * through the earlier ones. Both halves of a test share one game driver, which lets the second
 * start find what the first one saved.
 */
using Quorlin.Playtest;

namespace Quorlin.Game.Tests.Stories;

/// <summary>The story goes on behind an open carousel; a player who leaves before choosing must find the carousel again.</summary>
public sealed class CarouselResumeTests
{
    static readonly string[] ToZeph =
    [
        "start", "see Sign in to keep", "tap OK", "see Here is your daily gift", "tap OK", "tap Play", "see what is your name?",
        "tap That's me", "see The ferry bumps", "tap", "see Your look", "tap Done", "read", "tap Ask about the letter", "read", "tap Take it", "read",
    ];

    static readonly string[] Dress = ["see Travelling jacket"];
    /// <summary>
    /// Begins with the list before it and chooses from that carousel before going on; the lists
    /// below do the same. Changing an early step therefore changes the route to all later carousels
    /// of this story.
    /// </summary>
    static readonly string[] Body = [.. Dress, "tap Select", "read", "see Slender"];
    static readonly string[] Room = [.. Body, "tap Select", "read", "see Everything in its place"];
    static readonly string[] Item = [.. Room, "tap Select", "read", "see Her brass string reel"];
    static readonly string[] Companion = [.. Item, "tap Select", "read", "tap Stay and think it through", "read", "see Mara, up the cliff path"];

    /// <summary>
    /// The second story sits one tap further along the menu, hence the extra tap on Next before
    /// Play.
    /// </summary>
    static readonly string[] ToKaviHair =
    [
        "start", "see Sign in to keep", "tap OK", "see Here is your daily gift", "tap OK", "tap Next", "see The Gardens of Kavi", "tap Play",
        "see what is your name?", "tap That's me", "see Kavi Station turns once", "tap", "see Your look", "tap Done", "see Morning shift", "read",
        "tap Ask Juno where she was at three", "read", "see The ring corridor curves away", "read", "see Tousled crop",
    ];

    /// <summary>
    /// Each row holds a label, the steps to the carousel, the way of leaving, a text that proves
    /// the carousel is open, and a text from the line that follows the choice.
    /// </summary>
    public static TheoryData<string, string[], string, string, string> Carousels() => new()
    {
        { "dress", [.. ToZeph, .. Dress], "quit", "Travelling jacket", "Better. Much better" },
        { "body", [.. ToZeph, .. Body], "crash", "Slender", "That one" },
        { "room", [.. ToZeph, .. Room], "quit", "Everything in its place", "Outside, the harbour lamps" },
        { "item", [.. ToZeph, .. Item], "crash", "Her brass string reel", "This one. It fits my pocket" },
        { "companion", [.. ToZeph, .. Companion], "quit", "Mara, up the cliff path", "lantern swings ahead" },
        { "hair", ToKaviHair, "crash", "Tousled crop", "Tidy enough to split an atom" },
    };

    [Theory]
    [MemberData(nameof(Carousels))]
    public void Leaving_while_a_carousel_is_open_brings_it_back(string kind, string[] toCarousel, string leave, string first, string after)
    {
        // The driver is created without being started, because the step lists begin with their own
        // start step.
        using var game = new GameDriver();
        // A moment, so that the line after the carousel has been entered behind it.
        StepFile.Play(game, StepFile.Parse(kind, [.. toCarousel, "wait 2s", leave]));
        // The menu opens on the story played last.
        string[] back = ["start", "tap Play", "see " + first, "tap Select", "see " + after];
        // The way back has no sign-in, gift or name steps, so it works only if the saved progress
        // leads straight to the carousel.
        StepFile.Play(game, StepFile.Parse(kind, back));
        Assert.Empty(game.Faults);
    }
}
