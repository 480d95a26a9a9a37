using System.Globalization;
using Warline.Game.UI;
using Warline.Platform.Core;
using Warline.Platform.Diagnostics;
using Warline.Platform.Rendering;
using Warline.Platform.Scenes;
using Warline.Platform.Storage;

namespace Warline.Game.Flow;

/// <summary>
/// Chooses the run's level from the stored index, spawns its template, dresses the ground for it, and advances the
/// stored index on a victory. The layouts repeat every <see cref="TemplateCount"/> levels while the number grows.
/// </summary>
public class LevelManager : Behaviour
{
    public const int TemplateCount = 35;

    public static LevelManager instance;

    public GameObject currentLevel;
    public int levelno;
    public MeshRenderer[] planeRenderer;
    public Material[] planeMaterials;
    int materailNo;
    public bool isTest;

    protected override void Awake() => instance = this;

    public void Init() => SelectLevel();

    public void SelectLevel()
    {
        if (!isTest)
        {
            levelno = PlayerPrefs.GetIntAtLeast("levelno", 0, 0);
            // The second level is the first with coins to spend, so the upgrade tutorial starts there.
            if (levelno == 1 && PlayerPrefs.GetInt("isTutorailUpgradeOver", 0) == 0)
                UiManager.instance.activateUpgradePanels();
        }

        var path = TemplatePath(levelno);
        var template = Resources.Load(path);
        if (template is null)
            Log.Error($"Level {levelno + 1}: the level template '{path}' is missing, so the battlefield stays empty.");
        else
            currentLevel = Instantiate(template, template.transform.position, template.transform.rotation);

        materailNo = levelno % planeMaterials.Length;
        GameStatic.earnedGold = 0;
        foreach (var r in planeRenderer)
            r.material = planeMaterials[materailNo];

        currentLevel?.SetActive(true);
    }

    /// <summary>"Levels/Level" and the template number 1 to 35 for a zero-based level index.</summary>
    public static string TemplatePath(int levelIndex) =>
        "Levels/Level" + (levelIndex % TemplateCount + 1).ToString(CultureInfo.InvariantCulture);

    public void LevelComplete()
    {
        levelno += 1;
        PlayerPrefs.SetInt("levelno", levelno);
    }
}
