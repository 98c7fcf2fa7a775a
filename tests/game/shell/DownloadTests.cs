/*
 * Builds a copy of the content with an added Faraway scene, serves it over local HTTP and lets a
 * real game download it. The constructor makes the files and starts Serve, which answers requests
 * one after another until the listener stops; Menu starts a game against that address and waits
 * for its menu. Tests steer the server through _breakBundles and _holdBundles, which Serve reads
 * as it answers a bundle request, so they must be set before the download they are meant for.
 * Dispose frees a held request, closes the listener and deletes the folder.
 */
using System.Net;
using System.Security.Cryptography;
using Brisato.UI.Modal;
using Quorlin.Engine;
using Quorlin.Importer;
using Quorlin.Playtest;

namespace Quorlin.Game.Tests.Shell;

/// <summary>A scene that lives on a content server: downloaded with a bar, or refused when its bundle arrives broken.</summary>
public sealed class DownloadTests : IDisposable
{
    /// <summary>
    /// Part of a fresh GUID goes into the name, so that runs side by side do not share a folder.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "quorlin-remote-" + Guid.NewGuid().ToString("N")[..8]);
    readonly HttpListener _server = new();
    readonly string _address;
    /// <summary>
    /// While true, Serve sends just the first half of a bundle.
    /// </summary>
    bool _breakBundles;
    // While set, bundles are held back, so that a download stays under way.
    TaskCompletionSource? _holdBundles;

    /// <summary>
    /// The test framework makes a new instance for each test case, so each has its own content,
    /// port and server.
    /// </summary>
    public DownloadTests()
    {
        var sources = Path.Combine(_root, "content");
        // Works on a copy, because the extra scene must not end up in the source tree.
        CopyTree(Path.Combine(Repo(), "content", "Assets"), Path.Combine(sources, "Assets"));
        var scene = Path.Combine(sources, "Assets", "Stories", "Faraway");
        Directory.CreateDirectory(scene);
        File.WriteAllText(Path.Combine(scene, "Faraway.json"), "{}");
        // A scene file with a label, and a picture big enough to take a while to arrive.
        Directory.CreateDirectory(Path.Combine(sources, "Assets", "Scenes"));
        File.WriteAllText(Path.Combine(sources, "Assets", "Scenes", "Faraway.json"),
            """{ "format": 1, "objects": [ { "name": "Canvas", "components": [ { "type": "Canvas", "fields": {} } ], "children": [ { "name": "Words", "transform": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] }, "components": [ { "type": "Label", "fields": { "Text": "Far across the water" } } ] } ] } ] }""");
        // Random bytes hardly compress, so the bundle that carries them stays near 300,000 bytes,
        // which is over 70 slices of 4096.
        File.WriteAllText(Path.Combine(sources, "Assets", "Scenes", "Ballast.txt"), Convert.ToBase64String(RandomNumberGenerator.GetBytes(300_000)));
        var result = new ContentBuilder(sources, Path.Combine(_root, "built"), TextWriter.Null).Build();
        // An error in the built content fails here, where its cause is plain, and not later as a
        // download that goes wrong.
        Assert.DoesNotContain(result.Diagnostics, d => d.Severity == Severity.Error);
        var port = Random.Shared.Next(20000, 60000);
        _address = $"http://127.0.0.1:{port}/";
        // The listener accepts a prefix only if it ends in a slash, which is why the address has
        // one.
        _server.Prefixes.Add(_address);
        _server.Start();
        // Not awaited: Serve returns at its first wait and goes on beside the test.
        _ = Serve();
    }

    /// <summary>
    /// The next request is taken up after the current one is closed, so a held bundle also keeps
    /// back whatever is asked for after it.
    /// </summary>
    async Task Serve()
    {
        while (_server.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _server.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                // Stopping the listener makes the pending wait throw, which is the normal way out
                // of the loop.
                return;
            }
            // The leading slash has to go, or Path.Combine would take the path as rooted and drop
            // the folder before it.
            var file = Path.Combine(_root, "built", context.Request.Url!.AbsolutePath.TrimStart('/'));
            if (!File.Exists(file))
            {
                context.Response.StatusCode = 404;
                context.Response.Close();
                continue;
            }
            var bytes = await File.ReadAllBytesAsync(file);
            var bundle = file.EndsWith(".zip", StringComparison.Ordinal);
            // Cut before the length header is set, so the response is complete as HTTP and the
            // game has to notice the damage from the content: 1001 bytes arrive as a well-formed
            // 500.
            if (bundle && _breakBundles) bytes = bytes[..(bytes.Length / 2)];
            // Waits until the test or Dispose completes the source; until then not even the
            // headers are sent.
            if (bundle && _holdBundles is { } hold) await hold.Task;
            context.Response.ContentLength64 = bytes.Length;
            // Bundles come in slices, so that the bar has something to show.
            for (var offset = 0; offset < bytes.Length; offset += 4096)
            {
                // The last slice is what remains: 10,000 bytes go out as 4096, 4096 and 1808.
                await context.Response.OutputStream.WriteAsync(bytes.AsMemory(offset, Math.Min(4096, bytes.Length - offset)));
                await context.Response.OutputStream.FlushAsync();
                // The pause is kept to the scene bundles, so that the others do not slow the way
                // to the menu.
                if (bundle && file.Contains("Scenes", StringComparison.Ordinal)) await Task.Delay(1);
            }
            context.Response.Close();
        }
    }

    GameDriver Menu()
    {
        var game = new GameDriver(contentAddress: new Uri(_address));
        // The record must be stored before the start, which then finds a returning player and goes
        // to the menu.
        game.StoreRecord(Play.Returning);
        game.Start();
        Assert.True(game.Until(() => SceneManager.ActiveScene?.Name == "menuNew", TimeSpan.FromSeconds(30)), game.Look().ToString());
        return game;
    }

    [Fact]
    public void A_scene_on_the_server_arrives_with_a_moving_bar()
    {
        using var game = Menu();
        SceneObject.FindFirst<LoadingScene>()!.LoadScene("Faraway", "Faraway", 0);
        var fills = new List<float>();
        // The bundle comes over a real socket, so frames go on until it is in; the client's own time-out bounds the wait.
        for (var frame = 0; frame < 1_000_000 && SceneManager.ActiveScene?.Name != "Faraway" && ModalManager.openModals.Count == 0; frame++)
        {
            game.Frame();
            // The scene name is spelled this way in the game and must match it. Frames without a
            // loading screen or a bar add nothing to the list.
            if (SceneManager.ActiveScene?.Name == "LoaingScreen" && SceneObject.FindFirst<LoadingScreen>()?.loadingBarFull is { } bar) fills.Add(bar.FillAmount);
        }
        Assert.True(game.Until(() => game.Look().Shows("Far across the water"), TimeSpan.FromSeconds(5)), game.Look().ToString());
        Assert.True(fills.Distinct().Count() > 1, $"the bar stood still at {string.Join(", ", fills.Distinct())}");
        // Once full, the bar stays full while the scene itself opens.
        var full = fills.IndexOf(1);
        // IndexOf gives -1 if the bar never reached exactly 1, so that is ruled out first; from
        // the first full frame on, a drop back would fail.
        Assert.True(full >= 0 && fills.Skip(full).All(f => f == 1), $"the bar went {string.Join(", ", fills.Distinct())}");
        // The log line shows that the scene was fetched, and not found among files already there.
        Assert.True(game.Log.Contains(LogLevel.Info, "Need to download"));
    }

    [Fact]
    public void A_broken_download_says_so_and_goes_back_to_the_menu()
    {
        using var game = Menu();
        // Switched on after the menu is up, so the bundles the menu needs have arrived whole.
        _breakBundles = true;
        SceneObject.FindFirst<LoadingScene>()!.LoadScene("Faraway", "Faraway", 0);
        for (var frame = 0; frame < 1_000_000 && ModalManager.openModals.Count == 0; frame++) game.Frame();
        Assert.True(game.Until(() => game.Look().Shows("could not be loaded right now"), TimeSpan.FromSeconds(30)), game.Look().ToString());
        StepFile.Play(game, new Step("test", 1, "tap", "OK"), null);
        Assert.True(game.Until(() => SceneManager.ActiveScene?.Name == "menuNew" && ModalManager.openModals.Count == 0, TimeSpan.FromSeconds(30)));
        // The unfinished file must go as well, not just the message.
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(game.DataFolder, "cache"), "*.part", SearchOption.AllDirectories));
    }

    [Fact]
    public void Downloads_damaged_on_the_disk_are_fetched_again_at_the_next_start()
    {
        using var game = Menu();
        // The game is stopped before its files are changed, so that the next start has to read
        // them from the disk.
        game.Quit();
        // Same length, other bytes: the cover bundles among them.
        foreach (var bundle in Directory.EnumerateFiles(Path.Combine(game.DataFolder, "cache"), "*.bundle"))
        {
            var bytes = File.ReadAllBytes(bundle);
            // Flips bits in the middle third, bytes 300 to 599 of 900. XOR with a value other than
            // zero changes each byte it touches, while the length stays, so a check of size alone
            // would miss it.
            for (var i = bytes.Length / 3; i < bytes.Length * 2 / 3; i++) bytes[i] ^= 0x5A;
            File.WriteAllBytes(bundle, bytes);
        }

        game.Start();

        Assert.True(game.Until(() => SceneManager.ActiveScene?.Name == "menuNew" && game.Look().Control("Play") is not null, TimeSpan.FromSeconds(30)), game.Look().ToString());
        // A bundle is named after the SHA-256 of its content in lower-case hex, so hashing it
        // again shows whether good bytes have replaced the damaged ones.
        foreach (var bundle in Directory.EnumerateFiles(Path.Combine(game.DataFolder, "cache"), "*.bundle"))
            Assert.Equal(Path.GetFileNameWithoutExtension(bundle), Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(bundle))));
    }

    [Fact]
    public void A_scene_opened_without_the_loading_screen_is_downloaded_first_and_a_broken_one_says_so()
    {
        using var game = Menu();
        _breakBundles = true;
        SceneObject.FindFirst<LoadingScene>()!.LoadScene("Faraway");
        for (var frame = 0; frame < 1_000_000 && ModalManager.openModals.Count == 0; frame++) game.Frame();
        Assert.True(game.Until(() => game.Look().Shows("could not be loaded right now"), TimeSpan.FromSeconds(30)), game.Look().ToString());
        StepFile.Play(game, new Step("test", 1, "tap", "OK"), null);
        Assert.True(game.Until(() => SceneManager.ActiveScene?.Name == "menuNew" && game.Look().Control("Play") is { Reachable: true }, TimeSpan.FromSeconds(30)), game.Look().ToString());

        // The same game tries again with whole bundles: the earlier failure must not stand in the
        // way.
        _breakBundles = false;
        SceneObject.FindFirst<LoadingScene>()!.LoadScene("Faraway");
        for (var frame = 0; frame < 1_000_000 && SceneManager.ActiveScene?.Name != "Faraway" && ModalManager.openModals.Count == 0; frame++) game.Frame();
        Assert.True(game.Until(() => game.Look().Shows("Far across the water"), TimeSpan.FromSeconds(5)), game.Look().ToString());
    }

    [Fact]
    public void Clearing_the_downloads_while_one_arrives_says_they_were_not_removed()
    {
        using var game = Menu();
        // Continuations run elsewhere, so SetResult returns at once and does not run the rest of
        // Serve on the test's own thread.
        _holdBundles = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        SceneObject.FindFirst<LoadingScene>()!.LoadScene("Faraway", "Faraway", 0);
        // Clearing must meet a download under way, so the test waits for that state first.
        Assert.True(game.Until(() => SceneObject.FindFirst<LoadingScreen>()?.eSceneState == ESceneState.DOWNLOADING, TimeSpan.FromSeconds(30)), game.Look().ToString());
        var clear = new ClearCache();
        SceneManager.ActiveScene!.Add(new SceneObject("Clear Downloads").With(clear));
        clear.Clear();
        Assert.True(game.Until(() => game.Look().Shows("could not be removed"), TimeSpan.FromSeconds(5)), game.Look().ToString());
        _holdBundles.SetResult();
    }

    static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create them. Paths are carried over by
        // replacing the source prefix in the full path.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to));
    }

    /// <summary>
    /// Climbs from the folder of the test binaries to the first one that holds the solution file,
    /// so it does not depend on the working directory.
    /// </summary>
    static string Repo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorlin.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The source tree was not found.");
    }

    public void Dispose()
    {
        // TrySetResult, because the test may have completed the source already and a second
        // SetResult would throw.
        _holdBundles?.TrySetResult();
        _server.Stop();
        _server.Close();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's clean-up of temporary files.
        }
    }
}
