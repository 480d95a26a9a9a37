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

        var template = LoadLayout(levelno);
        if (template is not null)
            currentLevel = Instantiate(template, template.transform.position, template.transform.rotation);

        materailNo = levelno % planeMaterials.Length;
        GameStatic.earnedGold = 0;
        foreach (var r in planeRenderer)
            r.material = planeMaterials[materailNo];

        currentLevel?.SetActive(true);
    }

    /// <summary>
    /// The level's template; when its file is damaged or gone, the next template that loads, and the player is told,
    /// so a broken file never leaves a dead menu. The level keeps its number and its place in the progress.
    /// </summary>
    static GameObject? LoadLayout(int levelIndex)
    {
        for (int step = 0; step < TemplateCount; step++)
        {
            var path = TemplatePath(levelIndex % TemplateCount + step);
            GameObject? template = null;
            try
            {
                template = Resources.Load(path);
            }
            catch (Exception ex) when (ex is SceneFormatException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"Level {NumberOf(levelIndex)}: the level template '{path}' could not be loaded: {ex.Message}");
            }
            if (template is null) continue;
            if (step > 0)
            {
                Log.Warn($"Level {NumberOf(levelIndex)} is played on the layout of '{path}' instead.");
                Engine.Current.Notices.Post($"Level {NumberOf(levelIndex)} could not be loaded, so it is played on another battlefield.");
            }
            return template;
        }
        Log.Error($"Level {NumberOf(levelIndex)}: no level template could be loaded, so the battlefield stays empty.");
        Engine.Current.Notices.Post("The game's levels could not be loaded; reinstalling the game should mend them.");
        return null;
    }

    /// <summary>
    /// The number the player sees for a zero-based level index: one more, held at <see cref="int.MaxValue"/> so the
    /// last index the store can hold never reads as a negative level.
    /// </summary>
    public static int NumberOf(int levelIndex) => levelIndex == int.MaxValue ? int.MaxValue : levelIndex + 1;

    /// <summary>"Levels/Level" and the template number 1 to 35 for a zero-based level index.</summary>
    public static string TemplatePath(int levelIndex) =>
        "Levels/Level" + (levelIndex % TemplateCount + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Stores the next level; the last index the store can hold stays where it is rather than wrap to the
    /// first level.</summary>
    public void LevelComplete()
    {
        if (levelno < int.MaxValue) levelno += 1;
        PlayerPrefs.SetInt("levelno", levelno);
    }
}
