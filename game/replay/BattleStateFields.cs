using System.Runtime.CompilerServices;
using Warline.Game.Units;
using Warline.Platform.Hosting;

namespace Warline.Game.Replay;

/// <summary>What the state hash reads of the game's own objects: a unit's health, a castle unit's and a castle piece's lives.</summary>
public static class BattleStateFields
{
    // Runs as soon as any of the game's code does, so every host's dump hashes the same fields without being told.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    public static void Register()
    {
        StateHash.Include<HealthSystem>(h => h.health);
        StateHash.Include<Castle.Character>(c => c.lives);
        StateHash.Include<Castle.Castle>(c => c.lives);
    }
}
