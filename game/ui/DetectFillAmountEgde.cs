/*
 * Each frame the fill fraction of this object's Image sets the first child's local x, through
 * references that Awake looks up once, so the Image and that child must exist by then.
 */
using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.UI;

namespace Warline.Game.UI;

/// <summary>Keeps a marker (the bar's first child) at the current end of a filled bar.</summary>
public class DetectFillAmountEgde : Behaviour
{
    Image _image;
    RectTransform _edgeRect;
    RectTransform _imgRect;
    public float EdgeMargin = 20f;
    public bool HideWhenNotFilled = true;

    protected override void Awake()
    {
        _image = GetComponent<Image>()!;
        _imgRect = _image.rectTransform;
        _edgeRect = transform.GetChild(0).gameObject.GetComponent<RectTransform>()!;
    }

    protected override void Update()
    {
        if (_image.type != ImageType.Filled) return;
        float fill = _image.fillAmount;
        // Only a fill of exactly 0 hides the marker, and only while HideWhenNotFilled is set.
        _edgeRect.gameObject.SetActive(fill != 0f || !HideWhenNotFilled);
        var local = _edgeRect.transform.localPosition;
        // Width 200, fill 0.5 and margin 20 give x = 80; y is kept and z reset to 0.
        _edgeRect.transform.localPosition = new Vector3(fill * _imgRect.rect.width - EdgeMargin, local.Y, 0f);
    }
}
