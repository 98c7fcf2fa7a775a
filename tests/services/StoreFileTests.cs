/*
 * Gives TestStore and TestCommerce damaged text, either as a journal already on disk or as a
 * catalogue argument. A bad journal must leave the store usable with no pending orders, the old
 * text under an ".unreadable" name and an error in the log. A bad catalogue must instead turn a
 * call into a CommerceException.
 */
using Quorlin.Engine;
using Quorlin.Services.Commerce;
using Quorlin.Services.Purchasing;

namespace Quorlin.Services.Tests;

/// <summary>The stores' own files: a journal or catalogue that cannot be read is told plainly, and paid orders are never written over.</summary>
public sealed class StoreFileTests
{
    /// <summary>
    /// Shared between the cases because no test here advances it.
    /// </summary>
    static readonly ManualClock Clock = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));

    /// <summary>
    /// The first text is cut off; the rest are valid JSON lacking the list, the entry, the id or
    /// the product id.
    /// </summary>
    [Theory]
    [InlineData("[{\"id\": \"order-1\", ")]
    [InlineData("null")]
    [InlineData("[null]")]
    [InlineData("[{\"id\": null, \"productId\": \"coins_15\"}]")]
    [InlineData("[{\"id\": \"order-1\"}]")]
    public void A_journal_of_orders_that_cannot_be_read_is_kept_aside(string stored)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(TestStore.JournalFile), stored);
        var log = new MemoryLogSink();

        // The constructor itself has to read the journal, as nothing else is called before the
        // checks.
        var store = new TestStore(TestStore.DefaultCatalogue(), folder.Path, Clock, checkout: null, log);

        Assert.Empty(store.PendingOrders);
        Assert.Equal(stored, File.ReadAllText(folder.File(TestStore.JournalFile + ".unreadable")));
        Assert.True(log.Contains(LogLevel.Error, "cannot be read"));
    }

    [Fact]
    public void A_journal_of_web_orders_that_cannot_be_read_is_kept_aside()
    {
        using var folder = new TempFolder();
        const string stored = "[{\"order_id\": \"web-1\", ";
        File.WriteAllText(folder.File(TestCommerce.JournalFile), stored);
        var log = new MemoryLogSink();

        var shop = new TestCommerce(TestCommerce.DefaultCatalogue(), Clock, checkout: null, log, folder.Path);

        Assert.Empty(shop.PendingOrders);
        Assert.Equal(stored, File.ReadAllText(folder.File(TestCommerce.JournalFile + ".unreadable")));
        Assert.True(log.Contains(LogLevel.Error, "cannot be read"));
    }

    /// <summary>
    /// GetPackagesAsync must fail even where only a bundle is damaged, so the catalogue is judged
    /// as a whole.
    /// </summary>
    [Theory]
    [InlineData("""{"packages": null, "bundles": []}""")]
    [InlineData("""{"packages": [null], "bundles": []}""")]
    [InlineData("""{"packages": [{"sku": "coins_100", "name": "Coins", "content": null}], "bundles": []}""")]
    [InlineData("""{"packages": [], "bundles": [{"sku": null, "name": "Pack"}]}""")]
    [InlineData("null")]
    public async Task A_web_shop_catalogue_with_a_member_missing_fails_its_calls_plainly(string catalogue)
    {
        // Neither the constructor nor the sign-in may throw over the bad text. The delay is zero
        // because nobody moves the clock on.
        var shop = new TestCommerce(catalogue, Clock, checkout: null) { AnswerDelay = TimeSpan.Zero };
        await shop.SignInAsync("device");

        var error = await Assert.ThrowsAsync<CommerceException>(() => shop.GetPackagesAsync(10, 0));

        Assert.StartsWith("The catalogue cannot be read", error.Message);
    }
}
