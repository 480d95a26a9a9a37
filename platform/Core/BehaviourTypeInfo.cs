using System.Collections.Concurrent;
using System.Reflection;

namespace Warline.Platform.Core;

/// <summary>Which lifecycle callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> cache = new();

    /// <summary>By phase index: whether the type overrides that phase's callback.</summary>
    public bool[] InPhase = Array.Empty<bool>();
    public bool HasOnTriggerEnter;

    public static BehaviourTypeInfo For(Type t) => cache.GetOrAdd(t, static type => new BehaviourTypeInfo
    {
        InPhase = LifecyclePhases.All.Select(p => Overrides(type, p.Callback)).ToArray(),
        HasOnTriggerEnter = Overrides(type, "OnTriggerEnter", typeof(Physics.Collider)),
    });

    static bool Overrides(Type type, string method, params Type[] parameters)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
