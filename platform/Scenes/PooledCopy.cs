using Warline.Platform.Core;

namespace Warline.Platform.Scenes;

/// <summary>
/// One copy of a template that belongs to a <see cref="SpawnPool"/>: which object of the template each of its
/// objects copies, so that taking it back into use can make it what a new copy would be.
/// </summary>
public sealed class PooledCopy
{
    readonly SpawnPool pool;
    readonly GameObject template;
    // Each object of the template tree with its copy; the order of a preorder walk.
    readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);
    readonly List<(GameObject source, GameObject copy)> nodes = new();
    readonly List<(Component source, Component copy)> parts = new();

    internal PooledCopy(SpawnPool pool, GameObject template)
    {
        this.pool = pool;
        this.template = template;
        Root = ObjectCloner.Clone(template, map);
        foreach (var (src, dst) in map)
        {
            if (src is GameObject sg) nodes.Add((sg, (GameObject)dst));
            else if (src is Component sc && sc is not Transform) parts.Add((sc, (Component)dst));
        }
        Root.pooled = this;
    }

    public GameObject Root { get; }

    /// <summary>
    /// Makes now what the copy would otherwise make in its first life: a small effect's particle buffer, and its
    /// behaviours' link to what their type answers to (looked up as a behaviour first wakes).
    /// </summary>
    internal void Prepare()
    {
        foreach (var (_, copy) in parts)
        {
            if (copy is Warline.Platform.Particles.ParticleSystem ps) ps.ReserveBuffer();
            if (copy is Behaviour b) b.typeInfo ??= BehaviourTypeInfo.For(b.GetType());
        }
    }

    /// <summary>True while the copy waits in its pool, between two lives.</summary>
    public bool Resting { get; private set; }

    internal void Rest()
    {
        Resting = true;
        pool.Return(template, this);
    }

    /// <summary>
    /// Whether the copy can be taken back into use: nothing destroyed it and it still has the template's shape
    /// (game code may have added or destroyed components or children during its life).
    /// </summary>
    internal bool Reusable()
    {
        if (Root.IsDestroyed) return false;
        foreach (var (source, copy) in nodes)
        {
            if (copy.IsDestroyed || copy.components.Count != source.components.Count) return false;
            if (copy.transform.children.Count != source.transform.children.Count) return false;
        }
        foreach (var (_, copy) in parts)
            if (copy.IsDestroyed) return false;
        return true;
    }

    /// <summary>Makes the resting copy what a new copy of the template is, still switched off and out of the scene's lifecycle.</summary>
    internal void Renew()
    {
        // A reserved copy is as it was made.
        if (Root.IsTemplate)
        {
            Resting = false;
            return;
        }
        foreach (var (source, copy) in nodes)
        {
            if (copy != Root && !ReferenceEquals(copy.name, source.name)) copy.name = source.name;
            copy.tag = source.tag;
            copy.layer = source.layer;
            copy.IsSpawnRoot = source.IsSpawnRoot;
            copy.IsDestroyRequested = false;
            if (copy != Root) copy.SetActiveSilently(source.activeSelf);
            var t = copy.transform;
            t.localPosition = source.transform.localPosition;
            t.localRotation = source.transform.localRotation;
            t.localScale = source.transform.localScale;
            t.IsDestroyRequested = false;
        }
        Root.IsSpawnRoot = true;
        foreach (var (source, copy) in parts)
        {
            var copier = FieldCopier.For(source.GetType());
            copier.ResetWorkingState(copy);
            copier.CopyInto(source, copy, map);
            copy.IsDestroyRequested = false;
        }
        Resting = false;
    }
}
