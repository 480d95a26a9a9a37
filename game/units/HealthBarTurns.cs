using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Game.Units;

/// <summary>
/// Health bars whose turn away from the camera waits for the end of the frame's updates, when they all turn at
/// once, side by side on the engine's helper threads: a battle has a bar over every unit, and each turn is a chain
/// of matrix and rotation sums. Each bar turns toward the point its unit worked out in its own update, from where
/// unit and camera stood then, so the bars come out exactly as if each had turned right there.
/// </summary>
internal static class HealthBarTurns
{
    /// <summary>Fewer bars than this turn on the main thread alone, where the helpers would cost more than they save.</summary>
    const int SideBySideFrom = 256;

    /// <summary>Bars per piece of the shared work, at the least.</summary>
    const int PerPiece = 64;

    static Engine? owner;
    static Transform[] bars = Array.Empty<Transform>();
    static Vector3[] points = Array.Empty<Vector3>();
    static int count;
    static int pieces;
    static readonly Action<int> turnPiece = TurnPiece;

    /// <summary>Turns the bar to face away from <paramref name="awayPoint"/> once the frame's updates are over.</summary>
    public static void Queue(Transform bar, Vector3 awayPoint)
    {
        var engine = Engine.Current;
        if (!ReferenceEquals(engine, owner)) Follow(engine);
        if (count == bars.Length)
        {
            int size = Math.Max(64, count * 2);
            Array.Resize(ref bars, size);
            Array.Resize(ref points, size);
        }
        bars[count] = bar;
        points[count] = awayPoint;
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
                if (bars[i].parent?.parent is { } above) _ = above.localToWorldMatrix;
            pieces = Math.Min(engine.SideBySidePieces, (n + PerPiece - 1) / PerPiece);
            engine.RunSideBySide(pieces, turnPiece);
        }
        finally
        {
            Array.Clear(bars, 0, n);
            count = 0;
        }
    }

    static void TurnPiece(int p)
    {
        int n = count;
        for (int i = (int)((long)n * p / pieces), end = (int)((long)n * (p + 1) / pieces); i < end; i++) Turn(i);
    }

    static void Turn(int i) => bars[i].LookAt(points[i], Vector3.UnitY);
}
