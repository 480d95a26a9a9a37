using System.Globalization;
using System.Numerics;
using System.Text;
using Warline.Game.Castle;
using Warline.Platform.Core;

namespace Warline.Game.Tests.Castle;

/// <summary>The castle battle replays frame for frame: the same seed and the same clicks give the same field.</summary>
public class CastleDeterminismTests
{
    /// <summary>Forty seconds of a battle with waves, summoning wizards and a few deployed units; every unit and castle piece written down.</summary>
    static string Play()
    {
        using var w = new CastleWorld().BeginBattle(waves: true);
        w.Spawner.startWait = 2;
        w.Spawner.randomSpawnPositions = true;
        var sb = new StringBuilder();
        for (int second = 0; second < 40; second++)
        {
            if (second % 4 == 0)
            {
                w.Catalogue.selectUnit(second / 4 % w.Catalogue.troops.Count);
                w.Catalogue.Deploy(new Vector3(-8f + second % 16, 0f, -12f));
            }
            w.TickSeconds(1f);
        }
        foreach (var c in w.Engine.FindObjectsOfType<Character>())
            sb.Append(c.name).Append(' ').Append(c.transform.position.ToString("R", CultureInfo.InvariantCulture))
              .Append(' ').Append(c.lives.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        foreach (var p in w.Engine.FindObjectsOfType<Warline.Game.Castle.Castle>())
            sb.Append(p.name).Append(' ').Append(p.lives.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        sb.Append(CharacterManager.gold).Append(' ').Append(Manager.enemiesKilled);
        return sb.ToString();
    }

    [Fact]
    public void Two_runs_of_the_same_battle_end_alike()
    {
        var first = Play();
        var second = Play();

        Assert.Contains("EnemySkeleton", first);
        Assert.Equal(first, second);
    }
}
