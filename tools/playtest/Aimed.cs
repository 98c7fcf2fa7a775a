/*
 * Drives the game to a chosen moment and later judges what a kill there left behind. Reach stores
 * a fresh record, plays the steps and writes one tab-separated line: "aimed" with a JSON object of
 * expectations, or "missed" with the reason. Check takes that object back after the kill and
 * returns a sentence for each problem, so an empty result means none was found. The wheel is
 * judged from the stored record alone, while the web order and the carousel are judged by starting
 * the game again on the same folder. Random waits spread the kill around the critical step, so the
 * checks must allow for each side of it.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Quorlin.Engine;
using Quorlin.Services.Auth;
using Quorlin.Services.Games;

namespace Quorlin.Playtest;

/// <summary>
/// The moments a kill is aimed at, when a payment and what it buys are not yet both on the screen: how a child plays its
/// way there on a fresh record, and what the record must hold after the kill.
/// </summary>
public static class Aimed
{
    // Every wheel achievement already earned, so that a spin pays nothing but its prize.
    const string Record = "{\"coins\":500,\"energy\":2,\"nextFreeCoins\":\"2099-01-01T00:00:00\",\"achievData\":\"12,-1;14,-1;15,-1\","
        + "\"notifications\":[{\"name\":\"SingInNotif\",\"value\":true}]}";
    // An account whose stories stand in another order than the device's.
    const string DeviceRecord = "{\"coins\":80,\"energy\":2,\"nextFreeCoins\":\"2099-01-01T00:00:00\",\"notifications\":[{\"name\":\"SingInNotif\",\"value\":true}],"
        + "\"purchasedItems\":[{\"purchasedCloth\":[2],\"story\":{\"storyID\":0,\"savedBlock\":\"Harbour\"}}]}";
    /// <summary>
    /// Story 0 is at index 0 in the device's record but at index 1 here, and each copy has its own
    /// purchases and savedBlock, so joining the two by position instead of storyID would mix
    /// different stories.
    /// </summary>
    const string AccountRecord = "{\"coins\":999,\"energy\":3,\"nextFreeCoins\":\"2099-01-01T00:00:00\",\"notifications\":[{\"name\":\"SingInNotif\",\"value\":true}],"
        + "\"purchasedItems\":[{\"story\":{\"storyID\":1,\"savedBlock\":\"Garden\"}},{\"purchasedHair\":[1],\"story\":{\"storyID\":0,\"savedBlock\":\"Lighthouse\"}}]}";

    /// <summary>Plays to the moment and says so with what the check will need, or says where it got stuck.</summary>
    public static void Reach(GameDriver driver, string moment, Random random, TextWriter output)
    {
        try
        {
            // An unknown moment throws ArgumentException, which the catch below does not take, so
            // it leaves Reach instead of being reported as missed.
            var told = moment switch
            {
                "wheel" => Wheel(driver, random, output),
                "web-order" => WebOrder(driver, random, output),
                "account" => Account(driver, random, output),
                "carousel" => Carousel(driver, random, output),
                _ => throw new ArgumentException($"no moment \"{moment}\"; there are {string.Join(", ", Kills.Moments)}"),
            };
            // Read after the play, because signing in or out on the way changes which user's
            // record Check must look up.
            told["user"] = DBProcessor.userID;
            output.WriteLine("aimed\t" + told.ToJsonString());
        }
        catch (StepFailed e)
        {
            output.WriteLine("missed\t" + e.Message.ReplaceLineEndings(" "));
        }
    }

    static JsonObject Wheel(GameDriver driver, Random random, TextWriter output)
    {
        Store(driver, Record, null, output);
        Play(driver, "start", "see Play", "tap Wheel", "see Wheel of fortune");
        // The draw is seeded from the clock, so a moment's wait makes another prize.
        driver.Frames(random.Next(0, 240));
        var free = random.Next(2) == 0;
        var player = Player.Instance;
        // Taken before the tap, so these are the balances and free spin time of a spin that was
        // never paid.
        var told = new JsonObject { ["coins"] = player.Coins, ["hearts"] = player.Energy, ["free"] = free, ["spin"] = Player.PlayerData.nextFreeSpin };
        Play(driver, free ? "tap Free spin" : "tap Spin for 10 crystals");
        var wheel = SceneObject.FindFirst<FortuneWheelManager>()!;
        if (!driver.Until(() => wheel.IsStarted, TimeSpan.FromSeconds(5))) throw new StepFailed(new("wheel", 0, "spin", ""), "the wheel did not turn", driver.Look().ToString());
        // The sector is drawn as the spin starts; the prize of the sector where it will stop is what must be kept.
        var sector = (int)(wheel._finalAngle % 360 - wheel.visionAngle);
        // The remainder drops whole turns: a final angle of 1890 with a vision angle of 15 would
        // give 90 - 15 = 75, and the reward with that sector is the prize. One of another type
        // than coins or energy leaves both prize counts at 0.
        var prize = wheel.reward!.rewards.First(r => (int)r.Sector == sector);
        told["cost"] = free ? 0 : wheel.TurnCost;
        told["prizeCoins"] = prize.RewardType == FortuneWheelRewardType.COINS ? prize.Count : 0;
        told["prizeHearts"] = prize.RewardType == FortuneWheelRewardType.ENERGY ? prize.Count : 0;
        driver.Wait(TimeSpan.FromSeconds(random.NextDouble() * 3.8));
        return told;
    }

    static JsonObject WebOrder(GameDriver driver, Random random, TextWriter output)
    {
        Store(driver, Record, null, output);
        Play(driver, "start", "see Play", "tap Crystals", "tap Web Shop", "see Bundles", "wait 1s", "tap Bundle", "see TEST STORE");
        // Read before paying, since the order's goods are added to these below; a later reading
        // could already include them and count them twice.
        var (coins, hearts) = (Player.Instance.Coins, Player.Instance.Energy);
        Play(driver, "tap Pay");
        var order = driver.Services.WebShop.PendingOrders.LastOrDefault()
            ?? throw new StepFailed(new("web-order", 0, "pay", ""), "the web shop holds no order after the checkout", driver.Look().ToString());
        var gained = order.content.items.Where(i => i.quantity > 0).ToList();
        // The answer comes a moment later; the kill lands before it, with it, or after it.
        driver.Frames(random.Next(0, 40));
        return new JsonObject
        {
            ["coins"] = coins + gained.Where(i => i.sku == "kristall").Sum(i => i.quantity),
            ["hearts"] = hearts + gained.Where(i => i.sku == "heart").Sum(i => i.quantity),
        };
    }

    static JsonObject Account(GameDriver driver, Random random, TextWriter output)
    {
        var accounts = new LocalAccounts(driver.DataFolder);
        var kim = accounts.Add("Kim");
        var auth = new LocalAuthentication(accounts);
        // Signs in once outside the game to learn the user id the account's record must be stored
        // under, then signs out so that the game itself makes the switch.
        var user = auth.SignInWithServerAuthCodeAsync(accounts.ServerAuthCode(kim)).GetAwaiter().GetResult();
        auth.SignOut();
        Store(driver, DeviceRecord, null, output);
        Store(driver, AccountRecord, user.UserId, output);
        driver.AccountPicker = (all, _) => Task.FromResult(AccountChoice.Choose(all[0]));
        Play(driver, "start", "see Play", "tap Settings Button", "tap Sign in");
        // The id alone is not enough: Switching must also be over, or the moment would be reported
        // with the change of records still under way.
        if (!driver.Until(() => DBProcessor.userID == user.UserId && !DBProcessor.Switching, TimeSpan.FromSeconds(10)))
            throw new StepFailed(new("account", 0, "sign in", ""), "the account's record did not load", driver.Look().ToString());
        var signedOut = random.Next(2) == 0;
        if (signedOut) Play(driver, "see Play", "tap Settings Button", "tap Sign out", "tap OK");
        // The upper bound is exclusive, so this runs 0 to 3 frames.
        driver.Frames(random.Next(0, 4));
        return new JsonObject { ["signedOut"] = signedOut };
    }

    static JsonObject Carousel(GameDriver driver, Random random, TextWriter output)
    {
        Store(driver, Record, null, output);
        Play(driver, "start", "see Play", "tap Play", "see what is your name?", "tap Name", "type Ada", "tap That's me", "read", "see Your look",
            "tap Done", "read", "tap Ask about the letter", "read", "tap Take it", "read", "see Travelling jacket");
        driver.Wait(TimeSpan.FromSeconds(random.NextDouble() * 2));
        // Nothing to add here; Reach puts in the user id, which Check reads for each moment.
        return [];
    }

    /// <summary>What the record must hold after a kill at the moment, beyond every record being what the player was shown.</summary>
    public static IEnumerable<string> Check(string moment, JsonObject told, JsonNode? after, string folder, string? content)
    {
        var user = told["user"]!.GetValue<string>();
        var record = Kills.Users(after).FirstOrDefault(u => u.Id == user).Record;
        switch (moment)
        {
            case "wheel":
                return WheelKept(told, record);
            case "web-order":
                return OrderGivenOnce(told, folder, content);
            case "carousel":
                return CarouselBack(folder, content);
            // The account moment ends here, with no check of its own beyond the general one.
            default:
                return [];
        }
    }

    static IEnumerable<string> WheelKept(JsonObject told, JsonNode? record)
    {
        // A missing record or field reads as 0, so a lost record matches neither state below and
        // is reported.
        var (coins, hearts) = (Int(record?["coins"]), Int(record?["energy"]));
        var spin = record?["nextFreeSpin"]?.GetValue<string>();
        var free = told["free"]!.GetValue<bool>();
        var (coins0, hearts0, spin0) = (Int(told["coins"]), Int(told["hearts"]), told["spin"]?.GetValue<string>());
        // From 500 crystals, a spin costing 10 that wins 50 must end at 540, or at 500 if unpaid;
        // 490 would mean the price was taken and the prize lost.
        var (paidCoins, paidHearts) = (coins0 - Int(told["cost"]) + Int(told["prizeCoins"]), hearts0 + Int(told["prizeHearts"]));
        // The free spin's time is its payment, so it must be absent or unchanged when unpaid and
        // present and different when paid. For a bought spin it is not compared.
        var unpaid = coins == coins0 && hearts == hearts0 && (!free || spin is null || spin == spin0);
        var paid = coins == paidCoins && hearts == paidHearts && (!free || (spin is not null && spin != spin0));
        if (unpaid || paid) return [];
        return [$"the record holds {coins} crystals, {hearts} hearts and the next free spin at {spin ?? "none"}: neither the spin unpaid "
            + $"({coins0}, {hearts0}, {spin0}) nor paid with its prize ({paidCoins}, {paidHearts}{(free ? ", a day on" : "")})"];
    }

    static IEnumerable<string> OrderGivenOnce(JsonObject told, string folder, string? content)
    {
        var expected = (Int(told["coins"]), Int(told["hearts"]));
        var problems = new List<string>();
        using var driver = new GameDriver(content, folder);
        // The first start may still have to deliver the order; the second shows whether it is
        // delivered again.
        for (var start = 1; start <= 2; start++)
        {
            driver.Start();
            if (!driver.Until(() => Player.Existing?.HasProfile == true && SceneManager.ActiveScene?.Name == "menuNew", TimeSpan.FromSeconds(30)))
                return [$"start {start} after the kill did not reach the menu: {driver.Look()}"];
            // Gives a pending order 60 frames to arrive, then quits before the stored record is
            // read afresh for this start.
            driver.Frames(60);
            driver.Quit();
            var record = Kills.Users(Kills.Stored(folder)).FirstOrDefault(u => u.Id == told["user"]!.GetValue<string>()).Record;
            var stored = (Int(record?["coins"]), Int(record?["energy"]));
            if (stored != expected) problems.Add($"start {start} after the kill: the record holds {stored} crystals and hearts, not the order's {expected}");
        }
        return problems;
    }

    static IEnumerable<string> CarouselBack(string folder, string? content)
    {
        using var driver = new GameDriver(content, folder);
        try
        {
            StepFile.Play(driver, StepFile.Parse("carousel", ["start", "see Play", "tap Play"]));
        }
        catch (StepFailed e)
        {
            return [$"the episode could not be taken up again: {e.Message}"];
        }
        // Reaching the episode is not enough: a choice menu must be active within 20 seconds
        // without another step being played.
        return driver.Until(() => ChoiceMenu.ActiveMenuDialog?.Object.IsActiveInHierarchy == true, TimeSpan.FromSeconds(20))
            ? []
            : [$"the carousel open at the kill did not come back: {driver.Look()}"];
    }

    /// <summary>
    /// A null user stands for the device's own record, which the log line names by the device id.
    /// </summary>
    static void Store(GameDriver driver, string json, string? user, TextWriter output)
    {
        driver.StoreRecord(json, user);
        output.WriteLine($"stored\t{user ?? driver.DeviceId}\t{json}");
    }

    /// <summary>
    /// A step that fails throws StepFailed, which Reach turns into its "missed" line.
    /// </summary>
    static void Play(GameDriver driver, params string[] steps) => StepFile.Play(driver, StepFile.Parse("aimed", steps));

    /// <summary>
    /// Null, text and fractions such as 2.5 all give 0 instead of throwing.
    /// </summary>
    static long Int(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? n : 0;
}
