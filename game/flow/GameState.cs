namespace Warline.Game.Flow;

/// <summary>The states of one run, from the scene load to the end screen.</summary>
public enum GameState
{
    loading = 0,
    ready = 1,
    running = 2,
    levelComplete = 3,
    levelFail = 4,
}
