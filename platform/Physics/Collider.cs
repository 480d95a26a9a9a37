using Warline.Platform.Core;

namespace Warline.Platform.Physics;

/// <summary>Base of the collider shapes. A trigger reports contacts and pushes nothing.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    bool enabledField = true;

    public bool enabled
    {
        get => enabledField;
        set
        {
            if (enabledField == value) return;
            enabledField = value;
            if (gameObject?.engine is null || !gameObject.activeInHierarchy) return;
            if (value) OnActivated(); else OnDeactivated();
        }
    }
}
