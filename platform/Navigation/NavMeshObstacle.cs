using Warline.Platform.Core;

namespace Warline.Platform.Navigation;

/// <summary>
/// Marks the static solid colliders on this object and its children as obstacles that agents walk around.
/// Adding, removing or switching an obstacle re-bakes the walkability grid before the next path is searched.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    internal override void OnActivated() => NavigationWorld.Of(gameObject.engine)?.AddObstacle(this);

    internal override void OnDeactivated() => NavigationWorld.Of(gameObject.engine)?.RemoveObstacle(this);

    internal override void OnRemoved() => NavigationWorld.Of(gameObject.engine)?.RemoveObstacle(this);
}
