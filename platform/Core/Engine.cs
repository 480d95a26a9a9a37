using System.Numerics;
using Warline.Platform.Diagnostics;

namespace Warline.Platform.Core;

/// <summary>
/// Owns the scene's objects, the lifecycle dispatch and the frame. One <see cref="Step"/> runs, in order:
/// input snapshot and UI pointer routing; fixed steps from an accumulator of scaled time (behaviours' FixedUpdate,
/// then the physics step with its trigger contacts); Update; tweens, animators and particles; resumed routines and delayed
/// calls; LateUpdate; the GUI pass; end-of-frame destruction; a pending scene load.
/// </summary>
public sealed class Engine
{
    static Engine? current;

    readonly List<GameObject> objects = new();
    // One channel per lifecycle phase, by phase index.
    readonly BehaviourList[] channels = LifecyclePhases.All.Select(p => new BehaviourList(p.Index)).ToArray();
    readonly List<Behaviour> pendingStart = new();
    readonly List<Behaviour> startSnapshot = new();
    readonly List<EngineObject> destroyQueue = new();
    readonly List<(EngineObject target, double at, int life)> delayedDestroys = new();
    double accumulator;
    long nextCreationOrder;
    long nextBehaviourOrder;
    int objectsDestroyed;   // destroyed objects still in the list of all objects

    public Engine(EngineOptions options)
    {
        Options = options;
        // First, so what the store and the loaders find at start-up reaches this run's log file.
        Log.Configure(Path.Combine(options.DataDirectory, "warline.log"), options.LogToConsole);
        Clock = new Clock { FixedDeltaTime = options.FixedDeltaTime };
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Random = new GameRandom(options.Seed);
        Input = new Warline.Platform.Input.InputState();
        Content = new Scenes.ContentRoot(options.ContentRoot);
        Saving = new Storage.SaveStatus { Now = () => Clock.RealtimeDouble };
        Notices = new UI.PlayerNotices { Now = () => Clock.RealtimeDouble };
        DataLock = Storage.DataDirectoryLock.TryAcquire(options.DataDirectory, out var refusal);
        Prefs = new Storage.PreferenceStore(Path.Combine(options.DataDirectory, "prefs.json"), Saving, DataLock is null ? refusal : null);
        Workers = options.Workers ?? WorkerPool.Shared;
        Physics = new Physics.PhysicsWorld(this);
        Animation = new Animation.AnimationSystem(this);
        Particles = new Particles.ParticleWorld(this);
        Ui = new UI.UiSystem(this);
        Scenes = new Scenes.SceneManagerState(this);
        Quality = new Rendering.QualitySettings();
        Tweens = new Tweening.TweenWorld();
        Audio = new Audio.AudioMixer(this);
        if (options.AudioOutFile is { } wav) Audio.AddSink(new Audio.WavFileSink(wav));
        MakeCurrent();
    }

    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running.");

    public static bool TryGetCurrent(out Engine engine)
    {
        engine = current!;
        return current is not null;
    }

    public void MakeCurrent() => current = this;

    /// <summary>Forget the current engine (tests dispose between cases).</summary>
    public void Shutdown()
    {
        ShuttingDown?.Invoke();
        Scenes.UnloadAll(includeSurvivors: true);
        Audio.Close();
        Prefs.Flush();
        DataLock?.Dispose();
        Log.FlushRepeats();
        if (current == this) current = null;
    }

    public EngineOptions Options { get; }
    public Clock Clock { get; }
    public RoutineScheduler Routines { get; }
    public InvokeScheduler Invokes { get; }
    public GameRandom Random { get; }
    public Warline.Platform.Input.InputState Input { get; }
    public Scenes.ContentRoot Content { get; }
    public Storage.PreferenceStore Prefs { get; }
    /// <summary>Whether progress reaches the disk, for the notice that tells the player when it does not.</summary>
    public Storage.SaveStatus Saving { get; }
    /// <summary>This copy's hold on the data folder; null when another copy has it (this one does not save).</summary>
    public Storage.DataDirectoryLock? DataLock { get; }
    /// <summary>Messages for the player from code without a screen of its own (a level that would not load).</summary>
    public UI.PlayerNotices Notices { get; }
    public Physics.PhysicsWorld Physics { get; }
    public Animation.AnimationSystem Animation { get; }
    public Particles.ParticleWorld Particles { get; }
    public UI.UiSystem Ui { get; }
    public Scenes.SceneManagerState Scenes { get; }
    public Rendering.QualitySettings Quality { get; }
    public Tweening.TweenWorld Tweens { get; }
    /// <summary>Effects and music, mixed on the unscaled clock for the sound device and <c>--audio-out</c>.</summary>
    public Audio.AudioMixer Audio { get; }
    /// <summary>The cameras, lights and mesh renderers the window draws.</summary>
    public Rendering.RenderWorld RenderWorld { get; } = new();

    /// <summary>Window (or virtual screen) size in pixels; set by the host.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Raised on the main thread at the start of each frame, after the clocks advance and before input and game code.</summary>
    public event Action? FrameStarting;

    /// <summary>
    /// Raised on the main thread once every behaviour's Update of the frame has run, before the animators step:
    /// work that game code gathered in its updates can be finished here all at once.
    /// </summary>
    public event Action? UpdatesFinished;

    /// <summary>What belongs to this engine alone (per-engine state of game systems).</summary>
    public EngineServices Services { get; } = new();

    /// <summary>The worker pool that parallel work of this engine runs on.</summary>
    public WorkerPool Workers { get; }

    /// <summary>
    /// Runs <paramref name="part"/> once for each of 0 .. <paramref name="count"/> - 1, on this thread and the
    /// engine's workers, and returns when all are done. Each part may only move transforms that no other part moves
    /// or reads, read what no part changes, and touch nothing else of the engine; then the outcome is the same to the
    /// bit as running the parts one after the other. An exception in a part is thrown here.
    /// </summary>
    public void ParallelFor(int count, Action<int> part)
    {
        if (count <= 0) return;
        Transform.BeginSharedChanges();
        try { Workers.For(count, part); }
        finally { Transform.EndSharedChanges(); }
    }

    /// <summary>How many parts parallel work is best cut into on this machine.</summary>
    public int ParallelParts => Workers.Parts;

    /// <summary>Raised once when the engine shuts down, before the scene is unloaded.</summary>
    public event Action? ShuttingDown;

    /// <summary>Set when game code asks the application to quit; hosts end their loop.</summary>
    public bool QuitRequested { get; set; }

    internal bool AutoRegisterNewObjects { get; set; } = true;

    internal TagIndex Tags { get; } = new();

    /// <summary>Every object of the scene, in creation order; destroyed ones are gone by the end of their frame.</summary>
    public IReadOnlyList<GameObject> Objects
    {
        get
        {
            RemoveDestroyedObjects();
            return objects;
        }
    }

    // A battle removes a few units or arrows nearly every frame, among some hundred thousand objects: the list is
    // closed up only once a good share of it is holes, or when someone asks for it, not after every removal. The
    // engine's own walks over it skip destroyed objects.
    void RemoveDestroyedObjects()
    {
        if (objectsDestroyed == 0) return;
        objects.RemoveAll(static o => o.IsDestroyed);
        objectsDestroyed = 0;
    }

    public int ObjectCount
    {
        get
        {
            int n = 0;
            foreach (var o in objects) if (!o.IsDestroyed) n++;
            return n;
        }
    }

    /// <summary>The clock and the fixed-step remainder, for a replay to start from.</summary>
    public EngineTime CaptureTime() => new(Clock.FrameCount, Clock.TimeDouble, Clock.UnscaledTimeDouble, Clock.RealtimeDouble,
        Clock.FixedTimeDouble, accumulator, Clock.TimeScale, Physics.StepCount);

    public void RestoreTime(EngineTime t)
    {
        Clock.FrameCount = t.FrameCount;
        Clock.TimeDouble = t.Time;
        Clock.UnscaledTimeDouble = t.UnscaledTime;
        Clock.RealtimeDouble = t.Realtime;
        Clock.FixedTimeDouble = t.FixedTime;
        Clock.TimeScale = t.TimeScale;
        accumulator = t.FixedRemainder;
        Physics.StepCount = t.PhysicsSteps;
    }

    // ---- The frame ---------------------------------------------------------------------------

    public void Step(float frameTime)
    {
        MakeCurrent();
        if (!(frameTime >= 0f) || float.IsInfinity(frameTime)) frameTime = 0f;
        var clock = Clock;
        clock.FrameCount++;
        clock.UnscaledDeltaTime = frameTime;
        clock.RealtimeDouble += frameTime;
        clock.UnscaledTimeDouble += frameTime;
        // Platform services (the SDK stand-ins) hand their main-thread work over here, before any game code
        // of the frame runs; what they do may pause the clock for this very frame.
        FrameStarting?.Invoke();
        clock.PausedThisFrame = clock.Paused;
        float scaled = clock.Paused ? 0f : frameTime * clock.TimeScale;
        clock.DeltaTime = scaled;
        clock.TimeDouble += scaled;

        stages?.Enter(FrameStages.Stage.StartsAndInput);
        Input.ScreenSize = ScreenSize;
        Input.BeginFrame(frameTime);
        // Before-first-frame steps run before the pointer is routed: a screen that its Start hides (a menu the scene
        // leaves on) must not take this frame's press.
        RunPendingStarts();
        Ui.ProcessInput();

        RunPendingStarts();
        accumulator += scaled;
        float fixedDt = clock.FixedDeltaTime;
        int steps = 0;
        int planned = fixedDt > 0f ? Math.Min((int)((accumulator + 1e-7) / fixedDt), Options.MaxFixedStepsPerFrame) : 0;
        while (accumulator >= fixedDt - 1e-7 && fixedDt > 0f)
        {
            if (steps == Options.MaxFixedStepsPerFrame) { accumulator = 0; break; }
            accumulator -= fixedDt;
            steps++;
            Input.BeginFixedStep(steps, Math.Max(planned, steps));
            clock.InFixedStep = true;
            clock.FixedTimeDouble += fixedDt;
            RunPendingStarts();
            stages?.Enter(FrameStages.Stage.FixedUpdate);
            Dispatch(LifecyclePhases.FixedUpdate);
            stages?.Enter(FrameStages.Stage.Physics);
            Physics.Step(fixedDt);
            stages?.Enter(FrameStages.Stage.Routines);
            Routines.Resume(fixedStep: true);
            stages?.Enter(FrameStages.Stage.StartsAndInput);
            clock.InFixedStep = false;
        }
        Input.EndFixedSteps();

        RunPendingStarts();
        stages?.Enter(FrameStages.Stage.Update);
        Dispatch(LifecyclePhases.Update);
        stages?.Enter(FrameStages.Stage.AfterUpdates);
        if (UpdatesFinished is { } finished)
        {
            try { finished(); } catch (Exception ex) { Log.Exception(ex, "After the frame's updates"); }
        }
        stages?.Enter(FrameStages.Stage.Tweens);
        Tweens.Step(scaled, frameTime);
        stages?.Enter(FrameStages.Stage.Animation);
        Animation.Step(scaled);
        stages?.Enter(FrameStages.Stage.Particles);
        Particles.Step(scaled);
        stages?.Enter(FrameStages.Stage.Routines);
        Routines.Resume();
        stages?.Enter(FrameStages.Stage.Invokes);
        Invokes.Run();
        stages?.Enter(FrameStages.Stage.LateUpdate);
        Dispatch(LifecyclePhases.LateUpdate);
        stages?.Enter(FrameStages.Stage.Gui);
        Ui.BeginGui();
        Dispatch(LifecyclePhases.OnGUI);
        Ui.EndGui();

        stages?.Enter(FrameStages.Stage.EndOfFrame);
        ProcessDestroys();
        Scenes.ProcessPendingLoad();
        CompactChannels();
        if (objectsDestroyed > 1024 && objectsDestroyed > objects.Count / 4) RemoveDestroyedObjects();
        Audio.Advance(frameTime);
        stages?.End();
    }

    /// <summary>Set by a bench to learn where the frame's time goes; null in the game.</summary>
    internal FrameStages? stages;

    void Dispatch(LifecyclePhase phase)
    {
        if (stages is null) phase.Dispatch(channels[phase.Index]);
        else phase.DispatchTimed(channels[phase.Index], stages);
    }

    void CompactChannels()
    {
        foreach (var channel in channels) channel.Compact();
    }

    internal static void Report(Exception ex, Behaviour b, string phase) =>
        Log.Exception(ex, $"{b.GetType().Name}.{phase} on '{b.gameObject?.name}'");

    void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        startSnapshot.Clear();
        startSnapshot.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var b in startSnapshot)
        {
            if (b.startCalled || b.IsDestroyed) continue;
            if (!b.enabled || !b.gameObject.activeInHierarchy) continue;   // Start waits for the next enabling
            b.startCalled = true;
            try { b.InvokeStart(); } catch (Exception ex) { Report(ex, b, "Start"); }
        }
    }

    // ---- Registration and activation ----------------------------------------------------------

    /// <summary>Adds an object (and its subtree) to the scene and runs Awake / OnEnable for active behaviours.</summary>
    internal void Register(GameObject root)
    {
        var all = ScratchList<GameObject>.Rent();
        Collect(root, all);
        foreach (var go in all) Insert(go);
        foreach (var go in all) if (go.activeInHierarchy) Activate(go);
        ScratchList<GameObject>.Return(all);
    }

    /// <summary>Adds several roots (a loaded scene) in two passes: insert all, then notify.</summary>
    internal void RegisterMany(IReadOnlyList<GameObject> roots)
    {
        var all = new List<GameObject>();
        foreach (var r in roots) Collect(r, all);
        foreach (var go in all) Insert(go);
        foreach (var go in all) if (go.activeInHierarchy && !go.IsDestroyRequested) Activate(go);
    }

    static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.transform.children) Collect(c.gameObject, into);
    }

    void Insert(GameObject go)
    {
        if (go.engine == this) return;
        go.engine = this;
        go.creationOrder = nextCreationOrder++;
        objects.Add(go);
        Tags.Add(go);
    }

    void Activate(GameObject go)
    {
        // Components added by Awake are activated by OnComponentAdded; iterate over a copy.
        var comps = ScratchList<Component>.Rent(go.components);
        try
        {
            foreach (var c in comps)
            {
                if (c.IsDestroyed) continue;
                if (c is Behaviour b)
                {
                    if (!b.awakeCalled)
                    {
                        b.awakeCalled = true;
                        b.order = nextBehaviourOrder++;
                        b.typeInfo ??= BehaviourTypeInfo.For(b.GetType());
                        try { b.InvokeAwake(); } catch (Exception ex) { Report(ex, b, "Awake"); }
                        if (!go.activeInHierarchy || go.IsDestroyed) return;
                    }
                    if (b.enabled) EnableBehaviour(b);
                }
                else c.OnActivated();
            }
            go.awakeDone = true;
        }
        finally { ScratchList<Component>.Return(comps); }
    }

    void Deactivate(GameObject go)
    {
        var comps = ScratchList<Component>.Rent(go.components);
        foreach (var c in comps)
        {
            if (c is Behaviour b) DisableBehaviour(b);
            else c.OnDeactivated();
        }
        ScratchList<Component>.Return(comps);
        Routines.StopAllOn(go);
    }

    void EnableBehaviour(Behaviour b)
    {
        if (b.enableCalled) return;
        b.enableCalled = true;
        var info = b.typeInfo ??= BehaviourTypeInfo.For(b.GetType());
        for (int p = 0; p < channels.Length; p++)
            if (info.InPhase[p]) channels[p].Add(b);
        b.OnActivated();
        if (!b.startCalled) pendingStart.Add(b);
        try { b.InvokeOnEnable(); } catch (Exception ex) { Report(ex, b, "OnEnable"); }
    }

    void DisableBehaviour(Behaviour b)
    {
        if (!b.enableCalled) return;
        b.enableCalled = false;
        foreach (var channel in channels) channel.Remove(b);
        b.OnDeactivated();
        try { b.InvokeOnDisable(); } catch (Exception ex) { Report(ex, b, "OnDisable"); }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.gameObject?.engine != this || !b.gameObject.activeInHierarchy || b.IsDestroyed) return;
        if (!b.awakeCalled) return;
        if (b.enabled) EnableBehaviour(b); else DisableBehaviour(b);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool nowActive)
    {
        if (go.IsDestroyed) return;
        if (nowActive) ActivateTree(go); else DeactivateTree(go, isRoot: true);
    }

    void ActivateTree(GameObject go)
    {
        if (!go.activeSelf) return;
        Activate(go);
        var children = ScratchList<Transform>.Rent(go.transform.children);
        foreach (var c in children)
            if (go.activeInHierarchy) ActivateTree(c.gameObject);
        ScratchList<Transform>.Return(children);
    }

    // The root of the change may have just been switched off itself, so only its descendants are judged by their
    // own switch: an inactive descendant's subtree was already off and sees nothing change.
    void DeactivateTree(GameObject go, bool isRoot)
    {
        if (!isRoot && !go.activeSelf) return;
        var children = ScratchList<Transform>.Rent(go.transform.children);
        foreach (var c in children) DeactivateTree(c.gameObject, isRoot: false);
        ScratchList<Transform>.Return(children);
        Deactivate(go);
    }

    internal void OnComponentAdded(GameObject go, Component c)
    {
        if (go.engine != this || !go.activeInHierarchy) return;
        if (c is Behaviour b)
        {
            b.awakeCalled = true;
            b.order = nextBehaviourOrder++;
            b.typeInfo ??= BehaviourTypeInfo.For(b.GetType());
            try { b.InvokeAwake(); } catch (Exception ex) { Report(ex, b, "Awake"); }
            if (b.enabled && go.activeInHierarchy) EnableBehaviour(b);
        }
        else c.OnActivated();
    }

    // ---- Spawning -------------------------------------------------------------------------------

    internal GameObject Spawn(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        if (original is null) throw new ArgumentNullException(nameof(original), "Cannot spawn a missing template.");
        return Enter(Warline.Platform.Scenes.ObjectCloner.Clone(original), original, position, rotation, parent);
    }

    /// <summary>Puts a new copy of <paramref name="original"/> in place and into the scene (Awake, OnEnable).</summary>
    internal GameObject Enter(GameObject copy, GameObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        // A copy reserved in advance was named then: joining the scene in the battle makes no new name.
        if (!Warline.Platform.Scenes.SpawnPool.IsCopyName(copy.name, original.name)) copy.name = Warline.Platform.Scenes.SpawnPool.CopyName(original.name);
        if (parent is not null) copy.transform.SetParentRaw(parent);
        if (position.HasValue) copy.transform.position = position.Value;
        if (rotation.HasValue) copy.transform.rotation = rotation.Value;
        Register(copy);
        return copy;
    }

    // ---- Destruction ---------------------------------------------------------------------------

    internal void RequestDestroy(EngineObject target, float delay)
    {
        if (delay > 0f)
        {
            delayedDestroys.Add((target, Clock.TimeDouble + delay, LifeOf(target)));
            return;
        }
        if (target.IsDestroyRequested) return;
        target.IsDestroyRequested = true;
        destroyQueue.Add(target);
    }

    internal void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            // In the order asked, so OnDestroy calls that fall due together keep a stable order.
            double now = Clock.TimeDouble;
            int kept = 0;
            for (int i = 0; i < delayedDestroys.Count; i++)
            {
                var (t, at, life) = delayedDestroys[i];
                if (!Clock.Reached(now, at)) { delayedDestroys[kept++] = delayedDestroys[i]; continue; }
                if (!t.IsDestroyRequested && !t.IsDestroyed && LifeOf(t) == life) { t.IsDestroyRequested = true; destroyQueue.Add(t); }
            }
            delayedDestroys.RemoveRange(kept, delayedDestroys.Count - kept);
        }
        // OnDestroy may destroy more; those go in this same pass.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var t = destroyQueue[i];
            if (t.IsDestroyed) continue;
            if (t is GameObject go)
            {
                if (go.pooled is not null) Recycle(go, deactivate: true);
                else DestroyNow(go, recycle: true);
            }
            else if (t is Component c) DestroyComponentNow(c);
        }
        destroyQueue.Clear();
    }

    static int LifeOf(EngineObject o) => o is GameObject go ? go.life : (o as Component)?.gameObject?.life ?? 0;

    /// <summary>Destroys an object and its subtree at once (scene unload, end of frame).</summary>
    internal void DestroyNow(GameObject go, bool recycle = false)
    {
        if (go.IsDestroyed) return;
        if (go.activeInHierarchy) DeactivateTree(go, isRoot: true);
        DestroySubtree(go, recycle);
        go.transform.SetParentRaw(null);
    }

    // Game code's destructions (recycle) hand pooled copies inside the tree (an arrow stuck in a falling unit) back
    // to their pool; a scene unload destroys them with the rest.
    void DestroySubtree(GameObject go, bool recycle)
    {
        var children = ScratchList<Transform>.Rent(go.transform.children);
        foreach (var child in children)
        {
            if (recycle && child.gameObject.pooled is not null) Recycle(child.gameObject, deactivate: false);
            else DestroySubtree(child.gameObject, recycle);
        }
        ScratchList<Transform>.Return(children);
        var comps = ScratchList<Component>.Rent(go.components);
        foreach (var c in comps)
        {
            if (c is Behaviour b && b.awakeCalled)
            {
                try { b.InvokeOnDestroy(); } catch (Exception ex) { Report(ex, b, "OnDestroy"); }
                Invokes.CancelAllOn(b);
            }
            c.OnRemoved();
            c.IsDestroyed = true;
        }
        ScratchList<Component>.Return(comps);
        Routines.StopAllOn(go);
        Tags.Remove(go);
        go.IsDestroyed = true;
        go.IsDestroyRequested = true;
        objectsDestroyed++;
    }

    /// <summary>
    /// Ends the life of a pooled copy as a destruction would (OnDisable, OnDestroy, out of the physics and the
    /// drawing, routines and delayed calls stopped) but keeps the objects: switched off, at the root, they wait in
    /// their pool to be taken back into use through Awake, OnEnable and Start again.
    /// </summary>
    void Recycle(GameObject go, bool deactivate)
    {
        var copy = go.pooled!;
        if (copy.Resting) return;
        if (deactivate && go.activeInHierarchy) DeactivateTree(go, isRoot: true);
        EndLife(go);
        go.SetActiveSilently(false);
        go.transform.SetParentRaw(null);
        go.IsDestroyRequested = true;
        go.life++;
        copy.Rest();
    }

    void EndLife(GameObject go)
    {
        var children = ScratchList<Transform>.Rent(go.transform.children);
        foreach (var child in children)
        {
            if (child.gameObject.pooled is not null) Recycle(child.gameObject, deactivate: false);
            else EndLife(child.gameObject);
        }
        ScratchList<Transform>.Return(children);
        var comps = ScratchList<Component>.Rent(go.components);
        foreach (var c in comps)
            if (c is Behaviour b && b.awakeCalled)
            {
                try { b.InvokeOnDestroy(); } catch (Exception ex) { Report(ex, b, "OnDestroy"); }
                Invokes.CancelAllOn(b);
                // The next life starts with Awake and Start again.
                b.awakeCalled = false;
                b.startCalled = false;
            }
        ScratchList<Component>.Return(comps);
        Routines.StopAllOn(go);
        go.awakeDone = false;
    }

    void DestroyComponentNow(Component c)
    {
        if (c is Transform) { DestroyNow(c.gameObject); return; }
        var go = c.gameObject;
        if (c is Behaviour b)
        {
            if (go.activeInHierarchy) DisableBehaviour(b);
            if (b.awakeCalled)
            {
                try { b.InvokeOnDestroy(); } catch (Exception ex) { Report(ex, b, "OnDestroy"); }
            }
            Routines.StopAll(b);
            Invokes.CancelAllOn(b);
        }
        else if (go.activeInHierarchy) c.OnDeactivated();
        c.OnRemoved();
        c.IsDestroyed = true;
        go.components.Remove(c);
        go.componentsVersion++;
        go.NoteLineageChange();
    }

    /// <summary>Clears the per-frame lists; used when the whole scene is unloaded.</summary>
    internal void ForgetDestroyed()
    {
        RemoveDestroyedObjects();
        CompactChannels();
        pendingStart.RemoveAll(static b => b.IsDestroyed);
        delayedDestroys.RemoveAll(static d => d.target.IsDestroyed);
    }

    // ---- Lookups --------------------------------------------------------------------------------

    internal GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var o in objects)
                if (!o.IsDestroyed && o.transform.parent is null && o.name == parts[0] && o.activeInHierarchy)
                {
                    var t = o.transform.Find(parts[1]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (var o in objects)
            if (!o.IsDestroyed && o.name == name && o.activeInHierarchy) return o;
        return null;
    }

    /// <summary>Any object with this name, active or not (tests and tools).</summary>
    public GameObject? FindAnyByName(string name)
    {
        foreach (var o in objects)
            if (!o.IsDestroyed && o.name == name) return o;
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.activeInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.activeInHierarchy)) continue;
            foreach (var c in o.components) if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    public GameObject[] FindGameObjectsWithTag(string tag) => Tags.All(tag);

    public void CollectWithTag(string tag, List<GameObject> into) => Tags.Collect(tag, into);
}
