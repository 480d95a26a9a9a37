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
/// </summary>
internal static class Autoplay
{
    const float UndecidedAfterSeconds = 180f;
    static readonly string[] UpgradeButtons = { "Energy Button", "Power Button", "Gold Button" };

    public static int Run(HeadlessHost host, int levels, TextWriter output)
    {
        int wins = 0, fails = 0, undecided = 0;
        for (int played = 0; played < levels; played++)
        {
            if (!host.TickUntil(() => GameManager.instance.IsAlive() && GameManager.instance.gameState == GameState.ready, 600))
            {
                Console.Error.WriteLine("error: the game scene never became ready.");
                return 1;
            }
            WaitOutAdvertisement(host);
            int levelNumber = LevelManagerLevel() + 1;
            BuyUpgrades(host);
            host.Click("Play Button");
            host.TickUntil(() => GameStatic.isCameraLocated, 120);
            host.Tick(2);
            int troops = DrawArmy(host);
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
                Console.Out.Flush();
                int coins = host.Engine.Prefs.GetInt("coins");
                Report(output, levelNumber, result, troops, enemies, seconds, coins);
                host.Click("Continue Button");
            }
            else
            {
                result = state == GameState.levelFail ? "fail" : "undecided";
                if (state == GameState.levelFail) fails++; else undecided++;
                host.Tick(2);
                Report(output, levelNumber, result, troops, enemies, seconds, host.Engine.Prefs.GetInt("coins"));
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

    /// <summary>Buys the cheapest affordable upgrade until none is affordable.</summary>
    static void BuyUpgrades(HeadlessHost host)
    {
        for (int guard = 0; guard < 20; guard++)
        {
            bool bought = false;
            foreach (var name in UpgradeButtons)
            {
                int before = host.Engine.Prefs.GetInt("coins");
                if (!host.Click(name)) continue;
                if (host.Engine.Prefs.GetInt("coins") < before) { bought = true; break; }
            }
            if (!bought) return;
        }
    }

    /// <summary>Drags rows of troops across the drawing ground, strongest unlocked kinds first, until the elixir runs out.</summary>
    static int DrawArmy(HeadlessHost host)
    {
        var gc = GameController.instance;
        var cam = Platform.Rendering.Camera.main;
        var ground = FindDrawGround();
        if (cam is null || ground is null) return 0;
        var b = ground.Value;
        string[] kinds = { "Cavalry Button", "Viking Button", "Spearman Button", "Archer Button" };
        int row = 0;
        foreach (var kind in kinds)
        {
            var button = GameObject.Find(kind);
            if (button is null) continue;
            var ui = button.GetComponent<Platform.UI.Button>();
            if (ui is not null && !ui.interactable) continue;
            host.Click(kind);
            for (int pass = 0; pass < 3 && gc.totalElixir > 0; pass++)
            {
                // Rows from the front of the ground toward the back; archers stay behind.
                float fz = kind == "Archer Button" ? 0.2f + 0.08f * pass : 0.75f - 0.12f * row;
                fz = Math.Clamp(fz, 0.1f, 0.9f);
                float z = b.min.Z + (b.max.Z - b.min.Z) * fz;
                int spent = gc.totalElixir;
                DragLine(host, cam, new Vector3(b.min.X + 0.5f, b.max.Y, z), new Vector3(b.max.X - 0.5f, b.max.Y, z));
                row++;
                if (gc.totalElixir == spent) break;
            }
        }
        return GameObject.FindGameObjectsWithTag("Knight").Length;
    }

    static void DragLine(HeadlessHost host, Platform.Rendering.Camera cam, Vector3 from, Vector3 to)
    {
        const int Steps = 40;
        var first = cam.WorldToScreenPoint(from);
        host.PointerDown(new Vector2(first.X, first.Y));
        host.Tick();
        for (int i = 1; i <= Steps; i++)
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
