using Warline.Game.Flow;
using Warline.Platform.Core;
using Warline.TestSupport;

namespace Warline.Bench;

/// <summary>The game scene's battle of a chosen size (see <see cref="GameSceneBattle"/>) on a bench engine of its own.</summary>
public sealed class BattleArena : IDisposable
{
    readonly BenchEngine bench;
    readonly GameSceneBattle battle;

    public BattleArena(int perSide, bool undead)
    {
        bench = new BenchEngine(1, typeof(GameManager).Assembly);
        battle = new GameSceneBattle(bench.Host, perSide, undead);
    }

    public int PerSide => battle.PerSide;

    public Engine Engine => bench.Engine;

    /// <summary>Presses Start Battle without running the frame that takes the click: the next engine step is the battle's first frame.</summary>
    public void PressStartBattle() => battle.PressStartBattle();

    public void Tick(int frames) => battle.Tick(frames);

    public void Dispose()
    {
        bench.Dispose();
        battle.End();
    }
}
