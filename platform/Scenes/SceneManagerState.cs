using Warline.Platform.Core;
using Warline.Platform.Diagnostics;

namespace Warline.Platform.Scenes;

/// <summary>The active scene of one engine: load, reload, the pending load of the end of the frame.</summary>
public sealed class SceneManagerState
{
    readonly Engine engine;
    string? pending;

    internal SceneManagerState(Engine engine) => this.engine = engine;

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Scenes loaded since start-up (reloads count).</summary>
    public int LoadCount { get; private set; }

    public event Action<string>? SceneLoaded;

    /// <summary>Raised once a scene's file has been read, before the old scene goes and the new one wakes.</summary>
    public event Action<string>? SceneLoading;

    /// <summary>Replaces the scene at once: every object except survivors goes, the new file's objects come.</summary>
    public void LoadNow(string sceneName)
    {
        engine.MakeCurrent();
        // Read the whole file first, so a malformed scene leaves the current one standing.
        var path = "scenes/" + sceneName;
        var roots = SceneLoader.LoadSceneFile(engine.Content, path);
        SceneLoading?.Invoke(sceneName);
        UnloadAll(includeSurvivors: false);
        ActiveSceneName = sceneName;
        LoadCount++;
        engine.RegisterMany(roots);
        // A copy that removes itself in Awake (a second copy of a survivor) must be gone before the next frame,
        // or it would run Start and a frame's work next to the copy it yields to.
        engine.ProcessDestroys();
        Log.Info($"Scene '{sceneName}' loaded ({roots.Count} root objects).");
        SceneLoaded?.Invoke(sceneName);
    }

    /// <summary>Asks for a scene load at the end of the current frame.</summary>
    public void Load(string sceneName)
    {
        if (!engine.Content.Exists("scenes/" + sceneName))
            throw new FileNotFoundException($"There is no scene '{sceneName}' in {engine.Content.RootPath}/scenes.");
        pending = sceneName;
    }

    public void ReloadActive() => pending = ActiveSceneName;

    public bool HasPendingLoad => pending is not null;

    internal void ProcessPendingLoad()
    {
        if (pending is null) return;
        var name = pending;
        pending = null;
        LoadNow(name);
    }

    internal void UnloadAll(bool includeSurvivors)
    {
        var roots = new List<GameObject>();
        foreach (var o in engine.Objects)
            if (!o.IsDestroyed && o.transform.parent is null && (includeSurvivors || !o.SurvivesSceneLoad)) roots.Add(o);
        foreach (var r in roots) engine.DestroyNow(r);
        engine.ForgetDestroyed();
        engine.Tweens.OnSceneUnloaded();
    }
}
