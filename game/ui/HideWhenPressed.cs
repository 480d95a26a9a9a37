using Warline.Platform.Core;

namespace Warline.Game.UI;

/// <summary>A button that leaves the screen once pressed (bound after its real action).</summary>
public class HideWhenPressed : Behaviour
{
    public void Hide() => gameObject.SetActive(false);
}
