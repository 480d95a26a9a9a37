using Warline.Platform.Core;

namespace Warline.Platform.UI;

/// <summary>A picture (or a plain coloured rectangle without a sprite), drawn whole or filled part way.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    // Scene data names this "imageType": "type" is already the key that names the component.
    [SerializeField("imageType")] ImageType typeData = ImageType.Simple;

    /// <summary>Whole or filled; written "imageType" in scene data.</summary>
    public ImageType type
    {
        get => typeData;
        set => typeData = value;
    }

    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Where the fill starts: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;

    /// <summary>Radial fill turns clockwise from its origin.</summary>
    public bool fillClockwise = true;

    /// <summary>Keep the sprite's proportions inside the rectangle.</summary>
    public bool preserveAspect;

    [SerializeField("fillAmount")] float fillAmountData = 1f;

    /// <summary>The filled part from 0 to 1; values outside are clamped, also those that came from scene data.</summary>
    public float fillAmount
    {
        get => Clamp(fillAmountData);
        set => fillAmountData = Clamp(value);
    }

    static float Clamp(float v) => float.IsNaN(v) ? 0f : Mathf.Clamp01(v);
}
