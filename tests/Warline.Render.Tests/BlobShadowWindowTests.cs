using System.Numerics;
using Raylib_cs;
using Warline.Game.Flow;
using Warline.Game.Services;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Platform.Rendering;
using Xunit.Abstractions;

namespace Warline.Render.Tests;

/// <summary>
/// Blob shadows of the real game at Medium, read back from a window: every unit of a crowded snow level gets a soft
/// blob of its own, and no dark patch on the ground is larger than one unit's blob (a blob per scene root spread
/// one dark cloud over a level's whole army).
/// </summary>
public sealed class BlobShadowWindowTests : IDisposable
{
    const int Width = 1280, Height = 720;
    /// <summary>Level 21: a snow level with dozens of enemies standing close together.</summary>
    const int CrowdedLevelIndex = 20;
    /// <summary>A pixel is in a dark patch where the blobs take more than this from its luminance (of 255): a grey veil counts.</summary>
    const float Darkened = 10f;

    readonly string dataDir = Path.Combine(Path.GetTempPath(), "warline-blob-window-" + Guid.NewGuid().ToString("N"));
    readonly ITestOutputHelper output;

    public BlobShadowWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    HeadlessHost PlayViewOfCrowdedLevel()
    {
        GameStatic.isUndead = false;
        GameStatic.isCameraLocated = false;
        AdmobAds.admob = null;
        var host = new HeadlessHost(new EngineOptions { ContentRoot = ContentLocator.Find(), DataDirectory = dataDir, LogToConsole = false },
            typeof(GameManager).Assembly);
        host.Engine.Prefs.SetInt("levelno", CrowdedLevelIndex);
        host.Engine.Prefs.SetInt("isTutorailUpgradeOver", 1);
        host.Engine.Quality.Level = 2;
        host.Engine.Quality.LevelChosenForRun = true;
        host.LoadScene("game");
        Assert.True(host.TickUntil(() => GameManager.instance.IsAlive() && GameManager.instance.gameState == GameState.ready, 600),
            "the game scene never became ready");
        // The play view: the camera closes in on the field, the army well within the shadows' reach.
        Assert.True(host.Click("Play Button"), "no Play button to click");
        Assert.True(host.TickUntil(() => GameStatic.isCameraLocated, 300), "the camera never reached its play framing");
        host.Tick(10);
        return host;
    }

    [WindowFact]
    public void NoDarkPatchOnACrowdedLevelIsLargerThanOneUnitsBlob()
    {
        using var host = PlayViewOfCrowdedLevel();
        var engine = host.Engine;
        var enemies = GameObject.FindGameObjectsWithTag("Enemy");
        Assert.True(enemies.Length >= 20, $"level 21 should be crowded, has {enemies.Length} enemies");
        Assert.Equal("Medium", engine.Quality.LevelName);

        // Only the army casts, so that the patches are the units' own (a tent's blob is larger than a man's).
        var cam = engine.RenderWorld.DrawingCamera!.transform.position;
        var nearest = enemies.OrderBy(e => Vector3.DistanceSquared(e.transform.position, cam)).First();
        var army = engine.RenderWorld.Renderers.Where(r => r.GetComponentInParent<Game.Units.CharacterController>() is not null).ToList();
        foreach (var r in engine.RenderWorld.Renderers) r.castShadows = army.Contains(r);
        List<int> crowd = new(), single = new();
        int blobs = 0;
        SceneRendererWindow.Run(Width, Height, "Warline blob shadows", scene =>
        {
            crowd = DarkPatches(scene, engine, out blobs);
            // One unit alone casting, the one nearest the camera, whose blob is the largest on screen.
            foreach (var r in army) r.castShadows = r.transform.IsChildOf(nearest.transform);
            single = DarkPatches(scene, engine, out _);
        });
        output.WriteLine($"{enemies.Length} enemies (nearest {Vector3.Distance(nearest.transform.position, cam):0.0} away), {blobs} blobs; crowd: {crowd.Count} patches, {crowd.Sum()} px in all, largest {crowd.FirstOrDefault()} px; one unit: {string.Join(", ", single)} px");
        Assert.Single(single);
        int oneBlob = single[0];
        Assert.True(oneBlob > 30, $"one unit's blob should show on the ground, covered {oneBlob} px");
        // One blob per unit within the shadows' reach, never one for the level's whole army.
        float reach = engine.Quality.ShadowDistance;
        int near = enemies.Count(e => Vector3.Distance(e.transform.position, cam) < reach - 2f);
        int within = enemies.Count(e => Vector3.Distance(e.transform.position, cam) < reach + 2f);
        Assert.True(near >= 5, $"the test wants several units within the shadows' reach, has {near}");
        Assert.InRange(blobs, near, within);
        // Blobs of units standing shoulder to shoulder may touch, but together they darken no more ground than the
        // units' own blobs would one by one: a blob spread over the army covers the field between them too.
        Assert.True(crowd.Sum() <= blobs * oneBlob, $"the blobs darken {crowd.Sum()} px, more than {blobs} units' blobs of {oneBlob} px");
    }

    /// <summary>
    /// Areas in pixels of the connected patches that the blob shadows darken, largest first: the frame drawn with the
    /// sun's shadows on, compared with the same frame with them off.
    /// </summary>
    static List<int> DarkPatches(Render.Scene.SceneRenderer scene, Engine engine, out int blobs)
    {
        var sun = engine.RenderWorld.Sun!;
        sun.shadows = true;
        var lit = Frame(scene, engine);
        blobs = scene.Stats.Blobs;
        sun.shadows = false;
        var plain = Frame(scene, engine);
        sun.shadows = true;
        var dark = new bool[Width * Height];
        for (int i = 0; i < dark.Length; i++) dark[i] = plain[i] - lit[i] > Darkened;
        var areas = new List<int>();
        var seen = new bool[dark.Length];
        var stack = new Stack<int>();
        for (int start = 0; start < dark.Length; start++)
        {
            if (!dark[start] || seen[start]) continue;
            int area = 0;
            stack.Push(start);
            seen[start] = true;
            while (stack.Count > 0)
            {
                int p = stack.Pop();
                area++;
                int x = p % Width, y = p / Width;
                foreach (var q in new[] { x > 0 ? p - 1 : -1, x < Width - 1 ? p + 1 : -1, y > 0 ? p - Width : -1, y < Height - 1 ? p + Width : -1 })
                    if (q >= 0 && dark[q] && !seen[q]) { seen[q] = true; stack.Push(q); }
            }
            // Specks of a few pixels are edges that moved by a pixel, not shadow.
            if (area >= 8) areas.Add(area);
        }
        areas.Sort((a, b) => b.CompareTo(a));
        return areas;
    }

    static float[] Frame(Render.Scene.SceneRenderer scene, Engine engine) =>
        SceneRendererWindow.Picture(() => scene.Draw(engine, Width, Height)).Select(c => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B).ToArray();
}
