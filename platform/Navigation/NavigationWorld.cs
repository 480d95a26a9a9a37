using System.Runtime.CompilerServices;
using Warline.Platform.Core;

namespace Warline.Platform.Navigation;

/// <summary>The navigation state of one engine: the obstacles, and the walkability grid baked from them.</summary>
public sealed class NavigationWorld
{
    static readonly ConditionalWeakTable<Engine, NavigationWorld> worlds = new();

    readonly List<NavMeshObstacle> obstacles = new();

    /// <summary>Set when an obstacle came or went; the grid is baked again before the next search.</summary>
    internal bool Dirty { get; private set; } = true;

    public static NavigationWorld? Of(Engine? engine) => engine is null ? null : worlds.GetValue(engine, static e => new NavigationWorld());

    internal void AddObstacle(NavMeshObstacle o)
    {
        if (obstacles.Contains(o)) return;
        obstacles.Add(o);
        Dirty = true;
    }

    internal void RemoveObstacle(NavMeshObstacle o)
    {
        if (obstacles.Remove(o)) Dirty = true;
    }

    /// <summary>Asks for a new bake, e.g. after a wall was moved.</summary>
    public void MarkDirty() => Dirty = true;
}
