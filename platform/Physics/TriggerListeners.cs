using Warline.Platform.Core;

namespace Warline.Platform.Physics;

/// <summary>
/// The behaviours of one object that listen for trigger contacts, in the order of its components, with their places
/// in the list; valid while the object's components stay as they were when it was taken.
/// </summary>
internal sealed class TriggerListeners
{
    public int version;
    public Behaviour[] behaviours = Array.Empty<Behaviour>();
    public int[] places = Array.Empty<int>();
    public int count;

    /// <summary>Takes the object's listeners afresh, into the object's kept instance when it has one.</summary>
    public static TriggerListeners Refresh(GameObject go)
    {
        var listeners = go.triggerListeners as TriggerListeners ?? new TriggerListeners();
        go.triggerListeners = listeners;
        var list = go.components;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b) continue;
            var info = b.typeInfo ??= BehaviourTypeInfo.For(b.GetType());
            if (!info.HasOnTriggerEnter) continue;
            if (n == listeners.behaviours.Length)
            {
                Array.Resize(ref listeners.behaviours, Math.Max(2, n * 2));
                Array.Resize(ref listeners.places, Math.Max(2, n * 2));
            }
            listeners.behaviours[n] = b;
            listeners.places[n] = i;
            n++;
        }
        Array.Clear(listeners.behaviours, n, listeners.behaviours.Length - n);
        listeners.count = n;
        listeners.version = go.componentsVersion;
        return listeners;
    }
}
