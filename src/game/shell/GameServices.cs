using Quorlin.Engine;
using Quorlin.Services.Ads;
using Quorlin.Services.Analytics;
using Quorlin.Services.Auth;
using Quorlin.Services.Commerce;
using Quorlin.Services.Database;
using Quorlin.Services.Games;
using Quorlin.Services.Purchasing;
using Quorlin.Services.Push;
using Quorlin.Services.StoreUpdate;
using Quorlin.Services.Web;

namespace Quorlin.Game.Shell;

/// <summary>A hosted database to keep the profile in, in place of the file in the data folder.</summary>
public sealed record DatabaseServer(Uri Url, string? Token);

/// <summary>The outside services of a run with no account and no network: everything local or answered in-process.</summary>
public sealed class GameServices : IDisposable
{
    public const string DatabaseFile = "profile.db";

    readonly ILogSink _log;
    // Set once a flush to a hosted database has waited its fill or been refused, so that closing does not wait again.
    bool _gaveUp;

    GameServices(Quorlin.Engine.Services services, IRealtimeDatabase database, LocalWebHandler web, HttpClient http, HttpClient? gameDataHttp, PlaceholderAds ads, TestStore store, TestCommerce webShop, ILogSink log)
    {
        _log = log;
        _gameDataHttp = gameDataHttp;
        Store = store;
        WebShop = webShop;
        Services = services;
        Database = database;
        Web = web;
        _http = http;
        _ads = ads;
    }

    readonly HttpClient _http;
    readonly HttpClient? _gameDataHttp;
    readonly PlaceholderAds _ads;

    public Quorlin.Engine.Services Services { get; }
    /// <summary>The file in the data folder, or the hosted database when one was given.</summary>
    public IRealtimeDatabase Database { get; }
    /// <summary>Answers web requests in-process; switched off, the network is gone.</summary>
    public LocalWebHandler Web { get; }

    /// <summary>The in-app store, which takes no money; a test can make it decline.</summary>
    public TestStore Store { get; }
    /// <summary>The web shop, which takes no money; a test can make its calls fail.</summary>
    public TestCommerce WebShop { get; }

    /// <summary>
    /// Makes the default services over a data folder. Database listeners report through <paramref name="post"/>,
    /// which must run work on the game's main thread.
    /// </summary>
    public static GameServices CreateDefaults(string dataFolder, TimeProvider clock, ILogSink log, Action<Action> post,
        Func<IReadOnlyList<LocalAccount>, CancellationToken, Task<AccountChoice>>? accountPicker = null,
        Func<CancellationToken, Task<bool>>? adPresenter = null, Checkout? checkout = null, Uri? gameDataServer = null,
        DatabaseServer? databaseServer = null)
    {
        checkout ??= Quorlin.Game.Screens.CheckoutWindow.PayAsync;
        var store = new TestStore(TestStore.DefaultCatalogue(), dataFolder, clock, checkout, log);
        var webShop = new TestCommerce(TestCommerce.DefaultCatalogue(), clock, checkout, log, dataFolder);
        IRealtimeDatabase database = databaseServer is null
            ? SqliteRealtimeDatabase.Open(Path.Combine(dataFolder, DatabaseFile), clock, post)
            : new HostedRealtimeDatabase(databaseServer.Url, databaseServer.Token, clock, post, log);
        var web = new LocalWebHandler(clock);
        var http = new HttpClient(web, disposeHandler: false);
        // With a server's address the game-data API makes real requests; without one it is answered here.
        // The requests keep their own time limit on the game's clock.
        var gameDataHttp = gameDataServer is null ? null : new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        var accounts = new LocalAccounts(dataFolder, log);
        var ads = new PlaceholderAds(clock, adPresenter ?? Quorlin.Game.Screens.AdScreens.PresentAsync, log: log);
        var services = new Quorlin.Engine.Services()
            .Add<IRealtimeDatabase>(database)
            .Add<IConnectivityCheck>(new ConnectivityCheck(http, clock))
            .Add<IGameDataApi>(new GameDataApi(gameDataHttp ?? http, gameDataServer ?? new Uri(LocalWebHandler.Address), clock))
            .Add<IAuthentication>(new LocalAuthentication(accounts))
            .Add<IGamesSignIn>(new LocalGamesSignIn(accounts, accountPicker ?? Quorlin.Game.Screens.AccountWindow.PickAsync))
            .Add<IAdNetwork>(ads)
            .Add<IConsentManager>(new LocalConsent())
            .Add<IPushNotifications>(new LoggedPushNotifications(log))
            .Add<IStoreUpdates>(new NoStoreUpdates())
            .Add<IAnalytics>(new JsonLinesAnalytics(dataFolder, clock, log))
            .Add<IPurchasing>(store)
            .Add<ICommerce>(webShop);
        return new GameServices(services, database, web, http, gameDataHttp, ads, store, webShop, log);
    }

    /// <summary>Waits until every write handed over has landed; a hosted database gets a few seconds, then an error is logged.</summary>
    // Away from the main thread's context, so the database's own continuations do not wait for a frame that never comes.
    public void Flush()
    {
        var hosted = Database is HostedRealtimeDatabase;
        try
        {
            Task.Run(() => hosted ? Database.FlushAsync().WaitAsync(HostedRealtimeDatabase.QuitWait) : Database.FlushAsync()).GetAwaiter().GetResult();
        }
        catch (TimeoutException)
        {
            _gaveUp = true;
            _log.Write(LogLevel.Error, $"{((HostedRealtimeDatabase)Database).Unconfirmed} writes have not reached the database at {Database} yet; they are lost if the game closes before it answers.");
        }
        catch (DatabaseException e)
        {
            // A refused or failed save was logged, and a full disk told, when it first failed; quitting goes on all the same.
            _gaveUp = hosted;
            _log.Write(LogLevel.Error, e.Message);
        }
    }

    /// <summary>Drops or restores the network the database reaches.</summary>
    public bool DatabaseNetwork
    {
        set
        {
            if (Database is SqliteRealtimeDatabase local) local.NetworkAvailable = value;
            else if (Database is HostedRealtimeDatabase hosted) hosted.NetworkAvailable = value;
        }
    }

    /// <summary>Stops the database as a crash would.</summary>
    public void AbandonDatabase()
    {
        if (Database is SqliteRealtimeDatabase local) local.Abandon();
        else if (Database is HostedRealtimeDatabase hosted) hosted.Abandon();
    }

    public void Dispose()
    {
        _ads.Dispose();
        _http.Dispose();
        _gameDataHttp?.Dispose();
        Web.Dispose();
        if (_gaveUp)
        {
            AbandonDatabase();
            return;
        }
        try
        {
            Task.Run(() => Database.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        }
        catch (DatabaseException e)
        {
            _log.Write(LogLevel.Error, e.Message);
        }
    }
}
