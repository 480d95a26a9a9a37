using System.Numerics;

namespace Warline.Platform.UI;

/// <summary>What a pointer event carries: where the pointer is and where it was pressed (screen pixels, origin bottom left).</summary>
public readonly struct PointerEventData
{
    public PointerEventData(Vector2 position, Vector2 pressPosition, int button)
    {
        this.position = position;
        this.pressPosition = pressPosition;
        this.button = button;
    }

    public readonly Vector2 position;
    public readonly Vector2 pressPosition;

    /// <summary>0 for the primary button or a finger.</summary>
    public readonly int button;
}
