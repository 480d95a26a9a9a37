using System.Text.Json.Nodes;
using Warline.Platform.Core;
using Warline.Platform.Input;

namespace Warline.Platform.Replay;

/// <summary>What a battle starts from: the scene, the seed, the screen, the store, the clock, the game's own values.</summary>
public sealed class ReplayHeader
{
    public int Format { get; init; } = ReplayFormat.Version;
    public required string GameVersion { get; init; }
    /// <summary>"game", "castle" or "sandbox-battle": the kind of battle, and the scene it loads.</summary>
    public required string Mode { get; init; }
    public required string Scene { get; init; }
    /// <summary>The level number the battle was played at (the main game's; 0 elsewhere).</summary>
    public int Level { get; init; }
    /// <summary>The game's random source is seeded with this as the scene loads.</summary>
    public int Seed { get; init; }
    public int ScreenWidth { get; init; }
    public int ScreenHeight { get; init; }
    public float FixedStep { get; init; }
    public int Quality { get; init; }
    public string RecordedAt { get; init; } = "";
    public required IReadOnlyDictionary<string, object> Store { get; init; }
    /// <summary>Values the game keeps outside the store that shape the battle (undead mode, say); the game reads them back.</summary>
    public required JsonObject Battle { get; init; }
    public EngineTime Time { get; init; }
    public required InputCarry Carry { get; init; }
}
