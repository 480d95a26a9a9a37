using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Game.Units;

/// <summary>
/// Health units whose turn away from the camera waits for the end of the frame's updates, when they all turn at
/// once, side by side on the engine's helper threads: a battle has a bar over every unit, and each turn is a chain
/// of matrix and rotation sums. Each bar turns from where the camera stood at its unit's update, and nothing moves
/// the unit in between, so the units come out exactly as if each had turned right there.
/// </summary>
internal static class HealthBarTurns
{
    /// <summary>Fewer units than this turn on the main thread alone, where the helpers would cost more than they save.</summary>
    const int SideBySideFrom = 256;

    /// <summary>Bars per piece of the shared work, at the least.</summary>
    const int PerPiece = 64;

    static Engine? owner;
    static HealthSystem[] units = Array.Empty<HealthSystem>();
    static Vector3[] cameras = Array.Empty<Vector3>();
    static int count;
    static int pieces;
    static readonly Action<int> turnPiece = TurnPiece;

    /// <summary>Turns the unit's bar away from a camera at that point once the frame's updates are over.</summary>
    public static void Queue(HealthSystem unit, Vector3 cameraPosition)
    {
        var engine = Engine.Current;
        if (!ReferenceEquals(engine, owner)) Follow(engine);
        if (count == units.Length)
        {
            int size = Math.Max(64, count * 2);
            Array.Resize(ref units, size);
            Array.Resize(ref cameras, size);
        }
        units[count] = unit;
        cameras[count] = cameraPosition;
        count++;
    }

    // Apart from Queue, so the closure is made once per engine, not at every call.
    static void Follow(Engine engine)
    {
        owner = engine;
        count = 0;
        engine.UpdatesFinished += () => Finish(engine);
    }

    static void Finish(Engine engine)
    {
        if (!ReferenceEquals(engine, owner) || count == 0) return;
        int n = count;
        try
        {
            if (n < SideBySideFrom)
            {
                for (int i = 0; i < n; i++) Turn(i);
                return;
            }
            // Whatever stands above the units (a level holding its enemies) is worked out here once, so the pieces
            // only read it; below it each piece changes its own unit's bar.
            for (int i = 0; i < n; i++)
                if (units[i].transform.parent is { } above) _ = above.localToWorldMatrix;
            pieces = Math.Min(engine.SideBySidePieces, (n + PerPiece - 1) / PerPiece);
            engine.RunSideBySide(pieces, turnPiece);
        }
        finally
        {
            Array.Clear(units, 0, n);
            count = 0;
        }
    }

    static void TurnPiece(int p)
    {
        int n = count;
        for (int i = (int)((long)n * p / pieces), end = (int)((long)n * (p + 1) / pieces); i < end; i++) Turn(i);
    }

    static void Turn(int i) => units[i].FaceAwayFrom(cameras[i]);
}
