using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Warline.Game.Flow;
using Warline.Game.Units;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Platform.Physics;
using Warline.Platform.Services;

namespace Warline.App;

/// <summary>
/// --autoplay N: a bot plays N levels through the real scene and input path. It buys upgrades it can afford,
/// presses play, drags lines of troops across the drawing ground, starts the battle, waits for the verdict and
/// presses continue or retry. One line per level, then a JSON summary.
/// Its choices (which upgrades it buys and when, which troop kinds go where, how long each line is) come from a
/// random source seeded with the run's seed, of its own: the game's random stream stays what a player's battle
/// would see, so a bot's battle replays without the bot.
/// </summary>
internal static class Autoplay
{
    const float UndecidedAfterSeconds = 180f;
    static readonly string[] UpgradeButtons = { "Energy Button", "Power Button", "Gold Button" };

    public static int Run(HeadlessHost host, int levels, TextWriter output) =>
        Run(host, levels, output, new GameRandom(host.Engine.Options.Seed));

    /// <param name="ready">Called on the menu of each level before anything is bought, with the level number; false ends the run there.</param>
    public static int Run(HeadlessHost host, int levels, TextWriter output, GameRandom choices, Action<LevelResult>? finished = null, Func<int, bool>? ready = null)
    {
        int wins = 0, fails = 0, undecided = 0;
        for (int played = 0; played < levels; played++)
        {
            // An advertisement overlay holds the game (and takes the pointer) until it closes.
            if (!host.TickUntil(() => !host.Engine.Clock.Paused && GameManager.instance.IsAlive() && GameManager.instance.gameState == GameState.ready, 60 * 120))
            {
                Console.Error.WriteLine("error: the game scene never became ready.");
                return 1;
            }
            WaitOutAdvertisement(host);
            int levelNumber = LevelManager.NumberOf(LevelManagerLevel());
            if (ready is not null && !ready(levelNumber)) { levels = played; break; }
            BuyUpgrades(host, choices);
            host.Click("Play Button");
            if (GameManager.instance.gameState != GameState.running)
            {
                Console.Error.WriteLine($"error: level {levelNumber}: the play button did not start the run.");
                return 1;
            }
            host.TickUntil(() => GameStatic.isCameraLocated, 120);
            host.Tick(2);
            int coinsBefore = host.Engine.Prefs.GetInt("coins");
            int elixirBefore = GameController.instance.IsAlive() ? GameController.instance.totalElixir : 0;
            int troops = DrawArmy(host, choices);
            int elixirSpent = elixirBefore - (GameController.instance.IsAlive() ? GameController.instance.totalElixir : 0);
            int enemies = GameObject.FindGameObjectsWithTag("Enemy").Length;
            host.Click("Start Battle Button");
            double started = host.Engine.Clock.TimeDouble;
            bool decided = host.TickUntil(() =>
                GameManager.instance.gameState is GameState.levelComplete or GameState.levelFail
                || host.Engine.Clock.TimeDouble - started > UndecidedAfterSeconds, 60 * 60 * 10);
            var state = GameManager.instance.gameState;
            double seconds = host.Engine.Clock.TimeDouble - started;
            string result;
            if (state == GameState.levelComplete)
            {
                result = "win";
                wins++;
                host.TickUntil(() => GameObject.Find("Continue Button") is not null, 60 * 10);
                int coins = host.Engine.Prefs.GetInt("coins");
                Report(output, levelNumber, result, troops, enemies, seconds, coins);
                finished?.Invoke(new LevelResult(levelNumber, result, seconds, coins - coinsBefore, troops, elixirSpent, Survivors()));
                host.Click("Continue Button");
            }
            else
            {
                result = state == GameState.levelFail ? "fail" : "undecided";
                if (state == GameState.levelFail) fails++; else undecided++;
                host.Tick(2);
                int coinsNow = host.Engine.Prefs.GetInt("coins");
                Report(output, levelNumber, result, troops, enemies, seconds, coinsNow);
                finished?.Invoke(new LevelResult(levelNumber, result, seconds, coinsNow - coinsBefore, troops, elixirSpent, Survivors()));
                if (!host.Click("Retry Button")) host.Engine.Scenes.ReloadActive();
            }
            host.Tick(2);
        }
        var summary = new JsonObject
        {
            ["played"] = levels,
            ["wins"] = wins,
            ["fails"] = fails + undecided,
            ["undecided"] = undecided,
            ["levelno"] = host.Engine.Prefs.GetInt("levelno"),
            ["coins"] = host.Engine.Prefs.GetInt("coins"),
            ["ads"] = SdkServices.TryGet(host.Engine, out var services) ? services.AdvertisingStandIn.SummaryJson() : null,
        };
        output.WriteLine(summary.ToJsonString());
        return 0;
    }

    /// <summary>
    /// A restart may leave a full-screen advertisement up, which holds the game and covers its buttons. The headless
    /// setting of the services configuration closes it by itself; one that waits for a click gets it after a while.
    /// </summary>
    static void WaitOutAdvertisement(HeadlessHost host)
    {
        if (!SdkServices.TryGet(host.Engine, out var services)) return;
        var ads = services.AdvertisingStandIn;
        if (ads.Overlay is null) return;
        if (!host.TickUntil(() => ads.Overlay is null, 60 * 10)) host.Click(AdPresenter.CloseButtonName);
        host.TickUntil(() => ads.Overlay is null, 60);
        host.Tick();
    }

    static int LevelManagerLevel() => LevelManager.instance.IsAlive() ? LevelManager.instance.levelno : 0;

    static void Report(TextWriter output, int level, string result, int troops, int enemies, double seconds, int coins) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level} {result} troops {troops} enemies {enemies} seconds {seconds:0.0} coins {coins}"));

    /// <summary>
    /// Buys upgrades in an order drawn for this visit to the menu, until none is affordable; now and then it saves
    /// its coins for a later, dearer purchase instead.
    /// </summary>
    static void BuyUpgrades(HeadlessHost host, GameRandom choices)
    {
        // The upgrade tutorial sits over the menu until one of its purchases is made.
        if (GameObject.Find("Upgrade Tutorial Panel") is not null)
            foreach (var name in Shuffled(new[] { "Energy Tutorial Button", "Power Tutorial Button", "Gold Tutorial Button" }, choices))
                if (host.Click(name) && GameObject.Find("Upgrade Tutorial Panel") is null) break;
        if (choices.Value < SaveCoinsChance) return;
        var order = Shuffled(UpgradeButtons, choices);
        for (int guard = 0; guard < 20; guard++)
        {
            bool bought = false;
            foreach (var name in order)
            {
                int before = host.Engine.Prefs.GetInt("coins");
                if (!host.Click(name)) continue;
                if (host.Engine.Prefs.GetInt("coins") < before) { bought = true; break; }
            }
            if (!bought) return;
            // After each purchase the next one is drawn afresh, so the upgrades grow unevenly from seed to seed.
            order = Shuffled(UpgradeButtons, choices);
        }
    }

    const float SaveCoinsChance = 0.2f;

    static string[] Shuffled(string[] names, GameRandom choices)
    {
        var copy = (string[])names.Clone();
        for (int i = copy.Length - 1; i > 0; i--)
        {
            int j = choices.Range(0, i + 1);
            (copy[i], copy[j]) = (copy[j], copy[i]);
        }
        return copy;
    }

    /// <summary>Units of the player's army still standing.</summary>
    static int Survivors()
    {
        int alive = 0;
        foreach (var go in GameObject.FindGameObjectsWithTag("Knight"))
        {
            if (go.IsDestroyRequested) continue;
            var health = go.GetComponent<HealthSystem>();
            if (health is null || health.health > 0f) alive++;
        }
        return alive;
    }

    /// <summary>
    /// Draws the army in rows across the drawing ground until the elixir runs out. Each row's troop kind, depth,
    /// share of the elixir, width and place along the front are drawn from the bot's random source; archers and
    /// spearmen lean to the back and the melee kinds to the front, so the armies stay armies.
    /// </summary>
    static int DrawArmy(HeadlessHost host, GameRandom choices)
    {
        var gc = GameController.instance;
        var cam = Platform.Rendering.Camera.main;
        var ground = FindDrawGround();
        if (cam is null || ground is null) return 0;
        var b = ground.Value;
        var kinds = new List<(string button, float depth)> { ("Spearman Button", 0.6f) };
        if (Unlocked("Viking Button")) kinds.Add(("Viking Button", 0.85f));
        if (Unlocked("Cavalry Button")) kinds.Add(("Cavalry Button", 0.7f));
        if (Unlocked("Archer Button")) kinds.Add(("Archer Button", 0.3f));
        int budget = gc.totalElixir;
        int rows = choices.Range(2, 5);
        float width = b.max.X - b.min.X - 1.2f;
        for (int row = 0; row < rows + 1 && gc.totalElixir > 0; row++)
        {
            // The last row takes whatever is left, in spearmen, so no elixir goes unspent.
            bool last = row == rows;
            var (button, depth) = last ? kinds[0] : kinds[choices.Range(0, kinds.Count)];
            depth = Math.Clamp(depth + choices.Range(-0.12f, 0.12f), 0.1f, 0.9f);
            int allotment = last ? gc.totalElixir : Math.Max(1, (int)(budget * choices.Range(0.15f, 0.45f)));
            float length = width * choices.Range(0.45f, 1f);
            float left = b.min.X + 0.6f + (width - length) * choices.Value;
            host.Click(button);
            for (int pass = 0; pass < 4 && allotment > 0 && gc.totalElixir > 0; pass++)
            {
                float z = b.min.Z + (b.max.Z - b.min.Z) * Math.Clamp(depth - 0.07f * pass, 0.05f, 0.95f);
                int before = gc.totalElixir;
                DragLine(host, cam, new Vector3(left, b.max.Y, z), new Vector3(left + length, b.max.Y, z),
                    () => before - gc.totalElixir >= allotment);
                int spent = before - gc.totalElixir;
                allotment -= spent;
                if (spent == 0) break;
            }
        }
        return GameObject.FindGameObjectsWithTag("Knight").Length;
    }

    static bool Unlocked(string buttonName)
    {
        var button = GameObject.Find(buttonName)?.GetComponent<Platform.UI.Button>();
        return button is not null && button.interactable;
    }

    static void DragLine(HeadlessHost host, Platform.Rendering.Camera cam, Vector3 from, Vector3 to, Func<bool> enough)
    {
        const int Steps = 60;
        var first = cam.WorldToScreenPoint(from);
        host.PointerDown(new Vector2(first.X, first.Y));
        host.Tick();
        for (int i = 1; i <= Steps && !enough(); i++)
        {
            var p = cam.WorldToScreenPoint(Vector3.Lerp(from, to, i / (float)Steps));
            host.PointerMove(new Vector2(p.X, p.Y));
            host.Tick(2);
        }
        host.PointerUp();
        host.Tick();
    }

    static (Vector3 min, Vector3 max)? FindDrawGround()
    {
        var go = GameObject.FindWithTag("drawArea");
        var box = go?.GetComponent<BoxCollider>();
        if (go is null || box is null) return null;
        var t = go.transform;
        var half = box.size * 0.5f;
        var a = t.TransformPoint(box.center - half);
        var c = t.TransformPoint(box.center + half);
        return (Vector3.Min(a, c), Vector3.Max(a, c));
    }
}

