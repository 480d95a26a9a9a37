using Warline.Game.Cameras;
using Warline.Game.Draw;
using Warline.Game.Economy;
using Warline.Game.Feel;
using Warline.Game.Flow;
using Warline.Game.Services;
using Warline.Game.Units;
using Warline.Platform.Core;
using Warline.Platform.Rendering;
using Warline.Platform.Scenes;
using Warline.Platform.Storage;
using Warline.Platform.UI;

namespace Warline.Game.UI;

/// <summary>
/// Switches the screens as the run moves through its states, writes the head-up texts, eases the elixir and enemy
/// bars toward their targets, unlocks troop buttons by level, and handles the menu and gameplay buttons.
/// </summary>
public class UiManager : Behaviour
{
    public static UiManager instance;

    public GameObject ui_MainMenu;
    public GameObject ui_Gameplay;
    public GameObject ui_LevelComplete;
    public GameObject ui_LevelFail;
    public GameObject ui_SecretPanel;
    public GameObject[] upgradeTutorialPanels = Array.Empty<GameObject>();
    public Button speedFactorBtn;
    public CollectAnim collectAnim;
    public Text levelNoText;
    public Text coinText;
    public Text coinTextLevelCompleted;
    public Image enemyCounterFiller;
    int secretButonClickCount;
    public Image elixirImageFiller;
    public Text elixirText;
    public float elixirFillTarget = 1f;
    public float enemyCounter = 1f;
    public int speedFactor = 1;
    public Button archerButton;
    public Button vikingButton;
    public Button knightButton;
    public Sprite archerColored;
    public Sprite vikingColored;
    public Sprite knightColored;
    public GameObject gamePlayTutorialPanel;
    public GameObject gamePlayTutorialFinger;
    public Text fps;

    /// <summary>How fast the bars close on their targets, per second.</summary>
    const float BarEasing = 10f;

    /// <summary>A difference no bar can show (a twentieth of a pixel on a 1,000-pixel bar).</summary>
    const float BarSnap = 0.00005f;

    protected override void Awake() => instance = this;

    public void Init()
    {
        elixirImageFiller.fillAmount = 1f;
        elixirFillTarget = 1f;
        int levelNumber = LevelManager.NumberOf(LevelManager.instance.levelno);
        levelNoText.text = "Level " + NumberText.Plain(levelNumber);
        coinText.text = NumberText.Grouped(ScoreManager.instance.coins);
        if (levelNumber >= 6) Unlock(archerButton, archerColored);
        if (levelNumber >= 11) Unlock(vikingButton, vikingColored);
        if (levelNumber >= 16) Unlock(knightButton, knightColored);
    }

    static void Unlock(Button button, Sprite colored)
    {
        button.interactable = true;
        var picture = button.GetComponent<Image>();
        if (picture is not null) picture.sprite = colored;
    }

    protected override void Update()
    {
        float step = BarEasing * Time.deltaTime;
        elixirImageFiller.fillAmount = Ease(elixirImageFiller.fillAmount, elixirFillTarget, step);
        enemyCounterFiller.fillAmount = Ease(enemyCounterFiller.fillAmount, enemyCounter, step);
    }

    /// <summary>
    /// Eases toward the target and lands on it once the rest is invisible: easing alone stalls a hair above an
    /// empty bar, and the bar's edge marker hides only on an exactly empty one.
    /// </summary>
    static float Ease(float current, float target, float step)
    {
        float next = Mathf.Lerp(current, target, step);
        return MathF.Abs(next - target) < BarSnap ? target : next;
    }

    /// <summary>Aims the elixir bar and writes "left/total": the left part grouped, the total in plain digits.</summary>
    public void SetElixirFillerTarget(float target, int total)
    {
        elixirFillTarget = target;
        elixirText.text = NumberText.Grouped(total * target) + "/" + NumberText.Plain(total);
    }

    public void SetEnemyCounterFillerTarget(float target) => enemyCounter = target;

    /// <summary>A label with a counter counts to the new balance; a plain one shows it at once.</summary>
    public void UpdateCoin(int coin)
    {
        if (coinText.GetComponent<CoinCounter>() is { } counter) counter.CountTo(coin);
        else coinText.text = NumberText.Grouped(coin);
    }

    public void LevelComplete() => Invoke(nameof(LC), 1f);

    public void LC()
    {
        coinTextLevelCompleted.text = NumberText.Plain(GameStatic.earnedGold);
        ui_Gameplay.SetActive(false);
        ui_LevelComplete.SetActive(true);
        CollectAnim.collectAnim.ContinueCoins();
    }

    /// <summary>A lost level still pays what its kills earned.</summary>
    public void LevelFailed()
    {
        ui_Gameplay.SetActive(false);
        ui_LevelFail.SetActive(true);
        ScoreManager.instance.UpdateCoin(GameStatic.earnedGold);
        GameStatic.earnedGold = 0;
    }

    /// <summary>The upgrade tutorial starts on the second level, the first with coins to spend.</summary>
    public void activateUpgradePanels()
    {
        foreach (var panel in upgradeTutorialPanels)
            panel.SetActive(true);
    }

    public void deactivateUpgradePanels()
    {
        PlayerPrefs.SetInt("isTutorailUpgradeOver", 1);
        foreach (var panel in upgradeTutorialPanels)
            panel.SetActive(false);
    }

    public void OnPlay()
    {
        if (GameManager.instance.gameState != GameState.ready) return;
        GameController.instance.OnPlay();
        var follow = Camera.main?.GetComponent<SmoothFollow>();
        follow?.StartCoroutine(follow.OnPlayDelay(0.5f));
        ui_MainMenu.SetActive(false);
        ui_Gameplay.SetActive(true);
        GameManager.instance.GameStart();
    }

    /// <summary>Retry after a defeat, next level after a victory: the stored index already says which.</summary>
    public void OnRestart()
    {
        AdmobAds.admob?.ShowInterstitialAd();
        SceneManager.ReloadActiveScene();
    }

    public void ChangeSpeed()
    {
        speedFactor = (speedFactor + 1) % 5;
        var label = speedFactorBtn.GetComponentInChildren<Text>();
        if (label is not null) label.text = NumberText.Plain(speedFactor);
    }

    public void secretButtonClick()
    {
        secretButonClickCount += 1;
        if (secretButonClickCount >= 5)
        {
            secretButonClickCount = 0;
            ui_SecretPanel.SetActive(true);
        }
    }

    public void resetTime() => Time.timeScale = 1f;

    /// <summary>Removes the troop placed last (the tag search lists troops in creation order) and refunds it.</summary>
    public void takeBackSoldier()
    {
        // A troop already taken back this frame is still found until the frame ends; it must not be refunded twice.
        var troops = Array.FindAll(GameObject.FindGameObjectsWithTag("Knight"), t => !t.IsDestroyRequested);
        if (troops.Length == 0) return;
        var last = troops[troops.Length - 1];
        var kind = last.GetComponent<CharacterController>()?.characterType.ToString() ?? "";
        int refund = RefundFor(kind);
        Destroy(last);
        GameController.instance.takeBackSoldier(refund);
        if (troops.Length == 1)
        {
            GameController.instance.startBattleButton.SetActive(false);
            var drawer = GameObject.Find("Army Draw Controller")?.GetComponent<ArmyDrawController>();
            if (drawer is not null) drawer.once = false;
        }
    }

    /// <summary>Elixir returned for a troop kind, by the kind's name; an unknown kind returns nothing.</summary>
    public static int RefundFor(string kindName) => kindName switch
    {
        "viking" => 3,
        "Calvary" => 6,
        "archer" => 1,
        "Spearman" => 2,
        _ => 0,
    };
}
