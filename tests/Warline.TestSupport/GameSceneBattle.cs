using System.Numerics;
using Warline.Game.Flow;
using Warline.Game.Services;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Platform.Rendering;
using Warline.Platform.Scenes;

namespace Warline.TestSupport;

/// <summary>
/// A battle of a chosen size in the real game scene of a headless host: play pressed, the level's own enemies
/// replaced by a block of enemies, a block of troops facing them (the first drawn through the pointer, which also
/// reveals the Start Battle button, the rest spawned from the same templates), up to the moment Start Battle is
/// pressed. The benches time it; the tests fight it on different numbers of workers.
/// </summary>
public sealed class GameSceneBattle
{
    /// <summary>Room each unit gets in its block; the widest (a horse) is 1.1 across.</summary>
    const float Spacing = 1.25f;

    /// <summary>Distance of each block's front row from the middle of the field.</summary>
    const float FrontOffset = 2.5f;

    // Front to back: a melee front, spearmen, cavalry, archers at the back, by share of each block's rows.
    static readonly (string kind, float share)[] Rows =
    {
        ("Viking", 0.3f), ("Spearman", 0.25f), ("Cavalry", 0.2f), ("Archer", 0.25f),
    };

    readonly HeadlessHost host;

    /// <summary>Sets the battle up in <paramref name="host"/>, whose engine must run the game's content; statics are reset first.</summary>
    public GameSceneBattle(HeadlessHost host, int perSide, bool undead)
    {
        GameStatics.Reset();
        PerSide = perSide;
        this.host = host;
        host.LoadScene("game");
        if (!host.TickUntil(() => !host.Engine.Clock.Paused && GameManager.instance.IsAlive() && GameManager.instance.gameState == GameState.ready, 600))
            throw new InvalidOperationException("The game scene never became ready.");
        if (!host.Click("Play Button")) throw new InvalidOperationException("No play button.");
        if (!host.TickUntil(() => GameStatic.isCameraLocated, 120))
            throw new InvalidOperationException("The camera never reached its play framing.");

        foreach (var enemy in GameObject.FindGameObjectsWithTag("Enemy")) EngineObject.Destroy(enemy);
        host.Tick();

        int columns = (int)MathF.Ceiling(MathF.Sqrt(2f * perSide));
        // The drawn troop stands in the middle of the front row, which lies on the drawing ground.
        int drawn = columns / 2;
        DrawFirstTroop(Slot(drawn, columns, player: true));
        SpawnBlock(perSide, columns, player: true, skip: drawn);
        SpawnBlock(perSide, columns, player: false, skip: -1);
        host.Tick();
        // Undead units never fall, so the fight stays the same size for as long as it is measured.
        GameStatic.isUndead = undead;
        if (GameObject.FindGameObjectsWithTag("Knight").Length != perSide || GameObject.FindGameObjectsWithTag("Enemy").Length != perSide)
            throw new InvalidOperationException("The blocks did not come out at the size asked for.");
    }

    public int PerSide { get; }

    public Engine Engine => host.Engine;

    /// <summary>
    /// Presses the Start Battle button and lets it go, without running the frame that takes the click: the next
    /// engine step is the battle's first frame.
    /// </summary>
    public void PressStartBattle()
    {
        var centre = host.Engine.Ui.ScreenCentreOf(GameController.instance.startBattleButton)
            ?? throw new InvalidOperationException("The Start Battle button is not on screen.");
        host.PointerDown(centre);
        host.Tick();
        host.PointerUp();
    }

    public void Tick(int frames) => host.Tick(frames);

    /// <summary>Lays the first troop the way a finger does: a press on the drawing ground at that point.</summary>
    void DrawFirstTroop(Vector3 at)
    {
        var screen = Camera.main!.WorldToScreenPoint(at);
        host.PointerDown(new Vector2(screen.X, screen.Y));
        host.Tick(3);
        host.PointerUp();
        host.Tick();
        if (!GameController.instance.startBattleButton.activeSelf)
            throw new InvalidOperationException("Drawing the first troop did not reveal Start Battle.");
    }

    void SpawnBlock(int count, int columns, bool player, int skip)
    {
        var side = player ? "Player" : "Enemy";
        var facing = MathUtil.Euler(0f, player ? 0f : 180f, 0f);
        int rows = (count + columns - 1) / columns;
        for (int i = 0; i < count; i++)
        {
            if (i == skip) continue;
            var template = Resources.Load("templates/units/" + side + KindOfRow(i / columns, rows))
                ?? throw new InvalidOperationException("A unit template is missing.");
            EngineObject.Instantiate(template, Slot(i, columns, player), facing);
        }
    }

    static string KindOfRow(int row, int rows)
    {
        float depth = rows <= 1 ? 0f : row / (float)rows;
        float reached = 0f;
        foreach (var (kind, share) in Rows)
        {
            reached += share;
            if (depth < reached) return kind;
        }
        return Rows[^1].kind;
    }

    /// <summary>Row by row from the front, centred across the field; the player's block faces +z, the enemy's -z.</summary>
    static Vector3 Slot(int index, int columns, bool player)
    {
        int row = index / columns, column = index % columns;
        float x = (column - (columns - 1) * 0.5f) * Spacing;
        float z = FrontOffset + row * Spacing;
        return new Vector3(x, 0.05f, player ? -z : z);
    }

    /// <summary>Puts back what the battle set beside the engine (the undead switch); the host is the caller's.</summary>
    public void End() => GameStatic.isUndead = false;
}
