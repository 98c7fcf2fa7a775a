/*
 * Checks content fetched over HTTP into a cache: progress, failures, damaged cache files, faulty
 * catalogue entries and starting offline. Most tests build a fixture, wrap its folder in a
 * FolderHandler and open it with FromAddressAsync, which obtains the catalogue first. A hold, an
 * override or going offline is therefore set after that call when the bundle is to suffer, and
 * before it when the catalogue is. Download failures are read from the finished operation's Status
 * and Error, whereas a failed start throws.
 */
using Quorlin.Engine;

namespace Quorlin.Engine.Tests;

public sealed class DownloadTests
{
    /// <summary>
    /// The path has to be /content/, since FolderHandler cuts a prefix of that length; the host is
    /// never contacted.
    /// </summary>
    static readonly Uri Address = new("http://content.test/content/");

    /// <summary>
    /// Returns the bundle's bytes too, so tests can compare sizes and cached files with them. The
    /// caller disposes the fixture.
    /// </summary>
    static (ContentFixture Fixture, FolderHandler Handler, byte[] Bundle) Served()
    {
        var fixture = new ContentFixture();
        var bundle = fixture.Bundle("UI", [ContentFixture.Picture("UI/Icons/crystal", 64, 48, 10, 6, 40, 30)]);
        return (fixture, new FolderHandler(fixture.Folder), bundle);
    }

    /// <summary>
    /// A cache directory that does not exist yet counts as empty. Names are sorted so they can be
    /// compared as a list.
    /// </summary>
    static string[] CacheFiles(ContentFixture fixture) =>
        Directory.Exists(fixture.Cache) ? [.. Directory.EnumerateFileSystemEntries(fixture.Cache).Select(Path.GetFileName).Order()!] : [];

    [Fact]
    public async Task A_download_reports_progress_and_lands_in_the_cache()
    {
        var (fixture, handler, bundle) = Served();
        using var _ = fixture;
        using var content = await Content.FromAddressAsync(Address, new HttpClient(handler), fixture.Cache);
        var hold = new TaskCompletionSource();
        // Set after the catalogue has been fetched; any earlier and the catalogue's own body would
        // pause, and the await above would not end.
        handler.HoldAtHalf = hold.Task;

        Assert.Equal(bundle.Length, await content.GetDownloadSizeAsync("UI/Icons/crystal"));
        Assert.Throws<ContentException>(() => content.LoadSprite("UI/Icons/crystal"));
        var download = content.DownloadDependenciesAsync("UI/Icons/crystal");
        // The signal comes from the read that follows the first half, so that half has already
        // been handed to the client.
        await handler.ReachedHalf.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal((LoadStatus.Running, bundle.Length / 2, bundle.Length), (download.Status, download.DownloadedBytes, download.TotalBytes));
        // A range, because an odd length is halved downwards: 50 of 101 bytes is 0.495.
        Assert.InRange(download.Progress, 0.49f, 0.51f);
        hold.SetResult();
        await download.Task.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal((LoadStatus.Succeeded, 1f, null), (download.Status, download.Progress, download.Error));
        Assert.Equal(0, await content.GetDownloadSizeAsync("UI/Icons/crystal"));
        Assert.Equal(40, content.LoadSprite("UI/Icons/crystal").Texture.Image.Width);
        Assert.DoesNotContain(CacheFiles(fixture), f => f.EndsWith(".part", StringComparison.Ordinal));

        Assert.True(content.ClearCache());
        Assert.Empty(CacheFiles(fixture));
        // The catalogue's cached copy is gone as well, yet the size is still known to the open
        // content, and the bundle counts as missing again.
        Assert.Equal(bundle.Length, await content.GetDownloadSizeAsync("UI/Icons/crystal"));
    }

    /// <summary>
    /// Pairs a way of spoiling with words the error must contain. Values with "escape" in them are
    /// used as the names of zip entries.
    /// </summary>
    public static TheoryData<string, string> Spoiled => new()
    {
        { "cut short", "was cut short" },
        { "wrong hash", "has the wrong SHA-256" },
        { "../escape.txt", "leads outside the bundle" },
        { "/etc/escape.txt", "is an absolute path" },
        { "Icons\\..\\..\\escape.txt", "contains a backslash" },
        { "offline", "could not be fetched" },
    };

    [Theory]
    [MemberData(nameof(Spoiled))]
    public async Task A_spoiled_bundle_fails_by_name_and_leaves_no_file_behind(string spoil, string expected)
    {
        using var fixture = new ContentFixture();
        // An entry with a bad name is part of the bundle before it is hashed, so size and SHA-256
        // agree with the catalogue and the name alone is at fault.
        var extra = spoil.Contains("escape") ? new[] { (spoil, "boo"u8.ToArray()) } : [];
        var bundle = fixture.Bundle("UI", [ContentFixture.Picture("UI/Icons/crystal", 8, 8, 0, 0, 8, 8)], extra);
        var handler = new FolderHandler(fixture.Folder);
        using var content = await Content.FromAddressAsync(Address, new HttpClient(handler), fixture.Cache);
        if (spoil == "cut short") handler.Override["bundles/UI.zip"] = bundle[..(bundle.Length - 100)];
        // Flipping the lowest bit of the last byte keeps the length, which leaves the hash as the
        // one thing that differs.
        if (spoil == "wrong hash") handler.Override["bundles/UI.zip"] = [.. bundle[..^1], (byte)(bundle[^1] ^ 1)];
        // The catalogue is already loaded, so going offline now fails the bundle and not the
        // start.
        handler.Offline = spoil == "offline";

        // Awaiting the task does not throw on failure; it yields the operation that holds the
        // error.
        var download = await content.DownloadDependenciesAsync("UI/Icons/crystal").Task;

        Assert.Equal(LoadStatus.Failed, download.Status);
        Assert.StartsWith("Could not download \"UI/Icons/crystal\"", download.Error!.Message);
        Assert.Contains("\"UI\"", download.Error.Message);
        Assert.Contains(expected, download.Error.Message);
        // The catalogue's copy from the start is the one thing that may remain.
        Assert.Equal([ContentCatalog.FileName], CacheFiles(fixture));
        Assert.Equal(bundle.Length, await content.GetDownloadSizeAsync("UI/Icons/crystal"));
    }

    [Fact]
    public async Task A_cached_bundle_with_damaged_bytes_is_dropped_at_the_next_start_and_downloaded_again()
    {
        var (fixture, handler, bundle) = Served();
        using var _ = fixture;
        using (var first = await Content.FromAddressAsync(Address, new HttpClient(handler), fixture.Cache))
            await first.DownloadDependenciesAsync("UI/Icons/crystal").Task;
        var cached = Directory.GetFiles(fixture.Cache, "*.bundle").Single();
        var bytes = File.ReadAllBytes(cached);
        // Inverts one byte in the middle and keeps the file's length, so a check of size would not
        // notice.
        bytes[bytes.Length / 2] ^= 0xFF;
        File.WriteAllBytes(cached, bytes);

        using var content = await Content.FromAddressAsync(Address, new HttpClient(handler), fixture.Cache);

        // The full size is asked for again, which shows that the start dropped the damaged file.
        Assert.Equal(bundle.Length, await content.GetDownloadSizeAsync("UI/Icons/crystal"));
        Assert.Equal(LoadStatus.Succeeded, (await content.DownloadDependenciesAsync("UI/Icons/crystal").Task).Status);
        // The new download lands under the same file name with the original bytes.
        Assert.Equal(bundle, File.ReadAllBytes(cached));
        Assert.Equal(40, content.LoadSprite("UI/Icons/crystal").Texture.Image.Width);
    }

    /// <summary>
    /// Each row leaves a member out, sets it to null or makes the whole entry null, and gives a
    /// word the error must contain. The @ becomes 64 hex digits, the length of a SHA-256, so the
    /// hash is not a second fault.
    /// </summary>
    [Theory]
    [InlineData("""{"key":"UI","size":1,"sha256":"@","dependencies":[]}""", "file")]
    [InlineData("""{"key":"UI","file":"UI.zip","size":1,"sha256":"@"}""", "dependencies")]
    [InlineData("""{"key":"UI","file":"UI.zip","size":1,"sha256":null,"dependencies":[]}""", "sha256")]
    [InlineData("""{"file":"UI.zip","size":1,"sha256":"@","dependencies":[]}""", "key")]
    [InlineData("null", "null")]
    public void A_catalogue_entry_without_a_member_is_refused_by_name(string entry, string named)
    {
        var json = """{"format":1,"bundles":[""" + entry.Replace("@", new string('a', 64)) + "]}";

        var error = Assert.Throws<ContentException>(() => ContentCatalog.Read(System.Text.Encoding.UTF8.GetBytes(json), "at the test"));

        Assert.StartsWith("The content catalogue at the test cannot be read", error.Message);
        Assert.Contains(named, error.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task Offline_the_game_starts_from_the_cached_catalogue_and_not_without_one()
    {
        var (fixture, handler, _) = Served();
        using var _ = fixture;
        handler.Offline = true;
        // The cache is still empty here, so there is nothing to fall back on.
        var none = await Assert.ThrowsAsync<ContentException>(() => Content.FromAddressAsync(Address, new HttpClient(handler), fixture.Cache));
        Assert.Contains("No earlier copy is cached", none.Message);

        handler.Offline = false;
        (await Content.FromAddressAsync(Address, new HttpClient(handler), fixture.Cache)).Dispose();
        // The start just made, though disposed at once, left the catalogue in the cache for this
        // one.
        handler.Offline = true;
        using var content = await Content.FromAddressAsync(Address, new HttpClient(handler), fixture.Cache);
        Assert.True(content.Exists("UI/Icons/crystal"));

        // A catalogue the server spoilt is not taken, nor kept over the good copy.
        handler.Offline = false;
        // Well-formed JSON whose entry lacks its file, size, hash and dependencies, so it is
        // refused on its content.
        handler.Override[ContentCatalog.FileName] = """{"format":1,"bundles":[{"key":"UI"}]}"""u8.ToArray();
        using var spoilt = await Content.FromAddressAsync(Address, new HttpClient(handler), fixture.Cache);
        Assert.True(spoilt.Exists("UI/Icons/crystal"));
    }
}
