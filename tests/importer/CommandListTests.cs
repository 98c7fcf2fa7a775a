/*
 * Holds the command classes to their author-facing descriptions: the first check walks the whole
 * command list for a missing CommandInfoAttribute, and the rest look for known lines in the
 * printed listing.
 */
using Tavrin;

namespace Quorlin.Importer.Tests;

public sealed class CommandListTests
{
    [Fact]
    public void Every_command_says_where_authors_find_it_and_the_listing_shows_it()
    {
        // Collects type names instead of a count, so a failure shows which commands lack the
        // attribute.
        var untold = CommandList.Entries().Select(e => e.Type).Where(t => CommandInfoAttribute.Of(t) is null).Select(t => t.Name);
        Assert.Empty(untold);

        var listing = CommandList.Listing();
        Assert.Contains("Set Temp Cloth (SetTemporaryCloth): Установить временную одежду", listing);
        Assert.Contains("      resetHair: Если да , сбрасывает временную прическу", listing);
        Assert.Contains("Choice (ChoiceMenuCommand): ChoiceMenu", listing);
        Assert.Equal("Установить временную одежду", new SetTemporaryCloth().GetHelpText());
        // A command the game places itself is listed apart, with no category an author would look in.
        Assert.EndsWith("Placed by the game, not offered to authors" + Environment.NewLine + "  OpenCharacterUICommand" + Environment.NewLine, listing);
    }
}
