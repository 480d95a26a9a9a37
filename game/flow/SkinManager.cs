using Warline.Platform.Core;

namespace Warline.Game.Flow;

/// <summary>Shows one scenery variant, chosen by the level index, so consecutive levels look different.</summary>
public class SkinManager : Behaviour
{
    public GameObject[] skinEnvi;
    int index;

    // Runs before this component's first frame, after the level selection of the same run.
    protected override void Start() => ChangeSkin();

    public void ChangeSkin()
    {
        index = LevelManager.instance.levelno % skinEnvi.Length;
        foreach (var skin in skinEnvi)
            skin.SetActive(false);
        skinEnvi[index].SetActive(true);
    }
}
