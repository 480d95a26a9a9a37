using System.Globalization;
using Warline.Platform.Audio;
using Warline.Platform.Core;
using Warline.Platform.Scenes;
using Warline.Platform.UI;

namespace Warline.Game.Castle;

/// <summary>
/// Runs one castle battle: the start menu and its fade, the mission text, victory and defeat from the mission and
/// the castles' strength, the end menus with the clock stopped, and the unit counts on screen.
/// </summary>
public class Manager : Behaviour
{
    public static Manager instance;

    public bool destroyCastle;
    public int killEnemies;
    public int timeSeconds;
    public float fadespeed = 1f;
    public GameObject GameOverMenu;
    public GameObject VictoryMenu;
    public GameObject GamePanel;
    public GameObject characterButtons;
    public bool fading;
    public float alpha;
    public GameObject showHideUnitsButton;
    public GameObject unitsLabel;
    public GameObject missionPanel;
    public float playerCastleStrength;
    public float enemyCastleStrength;
    public static int enemiesKilled;
    public float time;
    public static bool gameOver;
    public static bool victory;
    public GameObject StartMenu;

    /// <summary>The strength read-outs of both sides: a text and a filled bar each (optional).</summary>
    public Text? playerStrengthText;
    public Text? enemyStrengthText;
    public Image? playerStrengthBar;
    public Image? enemyStrengthBar;

    /// <summary>Read-out of the battle clock and the kills toward the mission (optional).</summary>
    public Text? progressText;

    /// <summary>The question "Surrender?" that the surrender button opens (optional: without it, it gives up at once).</summary>
    public GameObject? surrenderQuestion;
    /// <summary>The game-over menu's line, which says why the battle was lost (optional).</summary>
    public Text? gameOverLine;
    public string castleFallenLine = "Your castle has fallen.";
    public string surrenderedLine = "You gave up the battle.";

    float playerStartStrength;
    float enemyStartStrength;
    readonly List<GameObject> tagged = new();
    Image? startImage;
    Text? unitsText;
    int shownPlayers = -1, shownEnemies = -1, shownSelected = -1;
    int shownPlayerStrength = -1, shownEnemyStrength = -1;
    string shownProgress = "";
    bool started;

    /// <summary>True once the player has started the battle and until it is won or lost.</summary>
    public bool IsBattleRunning => started && !gameOver && !victory;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        // The battle waits behind the start menu: no wave marches and no gold comes before the start button.
        Time.timeScale = 0f;
        StartMenu.SetActive(true);
        GameOverMenu.SetActive(false);
        VictoryMenu.SetActive(false);
        GamePanel.SetActive(false);
        gameOver = false;
        victory = false;
        startImage = StartMenu.GetComponent<Image>();
        alpha = startImage?.color.a ?? 0f;
        GetCastleStrength();
        playerStartStrength = playerCastleStrength;
        enemyStartStrength = enemyCastleStrength;
        var missionText = missionPanel.transform.Find("Mission text")?.GetComponent<Text>();
        if (missionText is not null) missionText.text = MissionText(destroyCastle, killEnemies, timeSeconds);
        missionPanel.SetActive(false);
        if (surrenderQuestion is not null) surrenderQuestion.SetActive(false);
        unitsText = unitsLabel.GetComponentInChildren<Text>(includeInactive: true);
        time = 0f;
    }

    /// <summary>The goal as the mission panel states it; the castle goal, when set, is the only one named.</summary>
    public static string MissionText(bool destroyCastle, int killEnemies, int timeSeconds)
    {
        var kills = killEnemies.ToString(CultureInfo.InvariantCulture);
        var seconds = timeSeconds.ToString(CultureInfo.InvariantCulture);
        if (destroyCastle) return "Destroy castle of the opponent";
        if (killEnemies >= 1 && timeSeconds >= 1) return "- Kill " + kills + " enemies. \n- Battle at least " + seconds + " seconds.";
        if (killEnemies >= 1) return "Kill " + kills + " enemies.";
        if (timeSeconds >= 1) return "Battle at least " + seconds + " seconds.";
        return "No mission";
    }

    protected override void Update()
    {
        // The battle, and its clock, begin with the start button: a time goal is not met on the start menu.
        if (started) time += Time.deltaTime;
        // The castles are counted every frame, so breaking them during the battle decides it.
        GetCastleStrength();

        // A battle is decided once: a lost battle cannot also be won, nor a won one lost.
        if (started && !gameOver && !victory)
        {
            if (playerCastleStrength <= 0f) Lose(castleFallenLine);
            else if (MissionMet()) Win();
        }

        if (gameOver && !GameOverMenu.activeSelf)
        {
            GamePanel.SetActive(false);
            GameOverMenu.SetActive(true);
        }
        if (victory && !VictoryMenu.activeSelf)
        {
            GamePanel.SetActive(false);
            VictoryMenu.SetActive(true);
        }

        if (fading && alpha > 0f)
        {
            alpha -= Time.deltaTime * fadespeed;
            if (startImage is not null)
            {
                var c = startImage.color;
                startImage.color = new Color(c.r, c.g, c.b, alpha);
            }
        }
        else if (alpha <= 0f)
        {
            fading = false;
            if (StartMenu.activeSelf) StartMenu.SetActive(false);
            // The battle panel comes back only while the battle is on; the end menus keep it away.
            if (!gameOver && !victory && !GamePanel.activeSelf) GamePanel.SetActive(true);
        }

        ShowUnitCounts();
        ShowStrength();
        ShowProgress();
    }

    bool MissionMet()
    {
        if (destroyCastle && enemyCastleStrength <= 0f) return true;
        if (killEnemies >= 1 && enemiesKilled >= killEnemies && timeSeconds >= 1 && time > timeSeconds) return true;
        if (timeSeconds >= 1 && killEnemies <= 0 && time > timeSeconds) return true;
        // At least the goal: two kills in one frame must not step over an exact count and make the mission unwinnable.
        return killEnemies >= 1 && timeSeconds <= 0 && enemiesKilled >= killEnemies;
    }

    void Lose(string why)
    {
        if (gameOverLine is not null) gameOverLine.text = why;
        Time.timeScale = 0f;
        gameOver = true;
        Sfx.Play("defeat");
    }

    void Win()
    {
        Time.timeScale = 0f;
        victory = true;
        Sfx.Play("victory");
    }

    /// <summary>Sums the lives of the standing castle pieces of each side.</summary>
    public void GetCastleStrength()
    {
        enemyCastleStrength = Strength("Enemy Castle");
        playerCastleStrength = Strength("Player Castle");
    }

    float Strength(string tag)
    {
        float sum = 0f;
        Engine.Current.CollectWithTag(tag, tagged);
        foreach (var go in tagged)
        {
            var piece = go.GetComponent<Castle>();
            if (piece is not null && piece.lives > 0f) sum += piece.lives;
        }
        return sum;
    }

    void ShowUnitCounts()
    {
        Engine.Current.CollectWithTag("Knight", tagged);
        int players = tagged.Count;
        int selected = 0;
        foreach (var go in tagged)
            if (go.GetComponent<Character>() is { selected: true }) selected++;
        Engine.Current.CollectWithTag("Enemy", tagged);
        int enemies = tagged.Count;
        if (unitsText is null || (players == shownPlayers && enemies == shownEnemies && selected == shownSelected)) return;
        shownPlayers = players;
        shownEnemies = enemies;
        shownSelected = selected;
        unitsText.text = "Player Units: " + players.ToString(CultureInfo.InvariantCulture)
            + "  |  Enemy Units: " + enemies.ToString(CultureInfo.InvariantCulture)
            + "  |  Selected Units: " + selected.ToString(CultureInfo.InvariantCulture);
    }

    void ShowStrength()
    {
        ShowSide(playerCastleStrength, playerStartStrength, playerStrengthText, playerStrengthBar, ref shownPlayerStrength);
        ShowSide(enemyCastleStrength, enemyStartStrength, enemyStrengthText, enemyStrengthBar, ref shownEnemyStrength);
    }

    static void ShowSide(float strength, float start, Text? text, Image? bar, ref int shown)
    {
        if (bar is not null) bar.fillAmount = start <= 0f ? 0f : strength / start;
        int whole = (int)MathF.Ceiling(strength);
        if (text is null || whole == shown) return;
        shown = whole;
        text.text = whole.ToString("n0", CultureInfo.InvariantCulture);
    }

    void ShowProgress()
    {
        if (progressText is null) return;
        int seconds = (int)time;
        string line = (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
        if (killEnemies >= 1)
            line += "   Kills " + enemiesKilled.ToString(CultureInfo.InvariantCulture) + " / " + killEnemies.ToString(CultureInfo.InvariantCulture);
        if (line == shownProgress) return;
        shownProgress = line;
        progressText.text = line;
    }

    /// <summary>The start button: the menu's contents go at once, its picture fades, the clock runs.</summary>
    public void startGame()
    {
        foreach (var child in StartMenu.transform.Children.ToArray()) child.gameObject.SetActive(false);
        Time.timeScale = 1f;
        fading = true;
        started = true;
    }

    public void openMissionPanel() => missionPanel.SetActive(true);

    public void endGame() => Application.Quit();

    /// <summary>The surrender button: asks first, with the battle held while the question is open.</summary>
    public void askSurrender()
    {
        if (!IsBattleRunning) return;
        if (surrenderQuestion is null)
        {
            surrender();
            return;
        }
        Time.timeScale = 0f;
        surrenderQuestion.SetActive(true);
    }

    /// <summary>"No" on the question, or Escape: back to the battle.</summary>
    public void cancelSurrender()
    {
        if (surrenderQuestion is null || !surrenderQuestion.activeSelf) return;
        surrenderQuestion.SetActive(false);
        if (IsBattleRunning) Time.timeScale = 1f;
    }

    /// <summary>Gives the battle up: lost, with the castle still standing.</summary>
    public void surrender()
    {
        if (surrenderQuestion is not null) surrenderQuestion.SetActive(false);
        if (!started || gameOver || victory) return;
        Lose(surrenderedLine);
    }

    public void showHideUnits()
    {
        characterButtons.SetActive(!characterButtons.activeSelf);
        var label = showHideUnitsButton.GetComponentInChildren<Text>(includeInactive: true);
        if (label is not null) label.text = characterButtons.activeSelf ? "-" : "+";
    }

    /// <summary>The end menus' "play again": the same battle from its start menu, with the kill count back at 0.</summary>
    public void restartGame()
    {
        enemiesKilled = 0;
        Time.timeScale = 1f;
        SceneManager.ReloadActiveScene();
    }
}
