using Warline.Platform.Core;

namespace Warline.Game.Units;

/// <summary>Marks the arrow model held in an archer's hand.</summary>
public class ArrowScript : Behaviour
{
}
