using System.Collections;
using System.Numerics;
using Warline.Game.Flow;
using Warline.Game.UI;
using Warline.Platform.Core;
using Warline.Platform.UI;

namespace Warline.Game.Economy;

/// <summary>
/// The new-unit panel of the level-complete screen: every won level adds a fifth of the next troop kind's
/// picture, counted up one percent at a time; after five levels that kind's button unlocks.
/// </summary>
public class NewCharacterScript : Behaviour
{
    public GameObject newCharacterPanel;
    public Image coins;
    public Image blackImage;
    public Image coloredImage;
    public Sprite[] blackSprites;
    public Sprite[] coloredSprites;
    public Text percentageText;
    public float percentage;
    public float percentageTarget;
    public int levelNo;

    /// <summary>Three kinds, five levels each: past this every kind is unlocked.</summary>
    const int LastLevelWithProgress = 15;

    bool begun;

    // Runs the moment the level-complete screen first opens, after the victory has advanced the level index: not
    // at the next frame's start, or the screen's first drawn frame would show the scene's empty panel.
    protected override void OnEnable()
    {
        if (begun) return;
        begun = true;
        levelNo = LevelManager.instance.levelno - 1;
        if (levelNo < LastLevelWithProgress)
        {
            getValues();
            StartCoroutine(nameof(percentageIncrease));
            return;
        }
        // The coins' element is placed from its anchors as it first shows, which happens after this; placing it
        // now, by reading its anchored position, keeps the move below instead of letting the anchors undo it.
        _ = coins.GetComponent<RectTransform>()?.anchoredPosition;
        coins.transform.localPosition = Vector3.Zero;
        newCharacterPanel.SetActive(false);
        blackImage.sprite = blackSprites[2];
        coloredImage.sprite = coloredSprites[2];
        coloredImage.fillAmount = 1f;
        percentageText.text = "100%";
    }

    public void getValues()
    {
        int stage = levelNo / 5;
        blackImage.sprite = blackSprites[stage];
        coloredImage.sprite = coloredSprites[stage];
        percentage = levelNo % 5 / 5f;
        percentageTarget = percentage + 0.2f;
        coloredImage.fillAmount = percentage;
        percentageText.text = PercentText(percentage);
    }

    /// <summary>One percent per step; the last step lands exactly on the target.</summary>
    public IEnumerator percentageIncrease()
    {
        percentage += 0.01f;
        if (percentage > percentageTarget) percentage = percentageTarget;
        percentageText.text = PercentText(percentage);
        coloredImage.fillAmount = percentage;
        yield return new WaitForSeconds(0.05f);
        if (percentage < percentageTarget) StartCoroutine(nameof(percentageIncrease));
    }

    static string PercentText(float fraction) => NumberText.Grouped(fraction * 100f) + "%";
}
