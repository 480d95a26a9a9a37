/*
 * Holds the coin balance and the level, total and price of each upgrade in fields that mirror the
 * preference store. Awake publishes the shared instance and seeds the store, then Init loads the
 * fields, writes the labels and disables the buttons the balance can't cover. Init has to run
 * before a purchase, because purchases work from the fields. A purchase checks the balance, raises
 * and stores the level and total, pays through UpdateCoin, and then has the matching price method
 * double the price, rewrite the labels and check the buttons again.
 */
using Warline.Game.Feel;
using Warline.Game.Flow;
using Warline.Game.UI;
using Warline.Platform.Audio;
using Warline.Platform.Core;
using Warline.Platform.Storage;
using Warline.Platform.UI;

namespace Warline.Game.Economy;

/// <summary>
/// The player's coins and the three permanent upgrades they buy: Energy (a larger elixir budget), Gold (more
/// coins per kill) and Power (stronger troops). Everything lives in the preference store, written the moment it
/// changes, and is re-read at the start of every run.
/// </summary>
public class ScoreManager : Behaviour
{
    public static ScoreManager instance;

    public int coins;
    /// <summary>
    /// This starting value lasts only until Init: with nothing stored, Init replaces 10 with 20.
    /// </summary>
    public int totalElixir = 10;
    public int totalEarnedGold = 1;
    public int totalPowerUp = 1;
    public Text msg;
    public Text upgradeCoin;
    public Text msgGold;
    public Text upgradeCoinGold;
    public Text msgPowerUp;
    public Text upgradeCoinPowerUp;
    public int elixirLevel = 1;
    public int currentElixirPrice = 100;
    public int newElixirAddition = 5;
    public int earnedGoldLevel = 1;
    public int currentEarnedGoldPrice = 100;
    public int newtEarnedGoldAddition = 1;
    public int powerUpLevel = 1;
    public int currentPowerUpPrice = 100;
    public int newPowerUpAddition = 1;
    public Button elixirButton;
    public Button powerButton;
    public Button goldButton;

    protected override void Awake()
    {
        // Other scripts reach the coins through this reference, so it is set in Awake; a
        // ScoreManager that wakes later takes it over.
        instance = this;
        // Kills and troop health read these two straight from the store, so a first run needs them seeded.
        if (PlayerPrefs.GetInt("totalEarnedGold", 0) == 0)
        {
            // Zero counts as missing here, so a stored total of 0 also puts the level back to 1.
            PlayerPrefs.SetInt("totalEarnedGold", 5);
            PlayerPrefs.SetInt("earnedGoldLevel", 1);
        }
        if (PlayerPrefs.GetInt("totalPowerUp", 0) == 0)
        {
            PlayerPrefs.SetInt("totalPowerUp", 1);
            PlayerPrefs.SetInt("powerUpLevel", 1);
        }
    }

    public void Init()
    {
        coins = PlayerPrefs.GetInt("coins", 0);
        totalElixir = PlayerPrefs.GetInt("totalElixir", 20);
        elixirLevel = PlayerPrefs.GetIntAtLeast("elixirLevel", 1, 1);
        totalEarnedGold = PlayerPrefs.GetInt("totalEarnedGold", 5);
        earnedGoldLevel = PlayerPrefs.GetIntAtLeast("earnedGoldLevel", 1, 1);
        totalPowerUp = PlayerPrefs.GetInt("totalPowerUp", 1);
        powerUpLevel = PlayerPrefs.GetIntAtLeast("powerUpLevel", 1, 1);
        currentElixirPrice = PlayerPrefs.GetInt("elixirPrice", 100);
        // The labels are built from the level and price fields, so both must be loaded before this
        // call.
        WriteElixirLabels();
        currentEarnedGoldPrice = PlayerPrefs.GetInt("earnedGoldPrice", 100);
        WriteGoldLabels();
        currentPowerUpPrice = PlayerPrefs.GetInt("powerUpPrice", 100);
        WritePowerUpLabels();
        // Comes last because it compares the balance with all three prices.
        checkCoinAmount();
    }

    /// <summary>Disables what the player cannot afford; buttons come back only with the next scene load.</summary>
    public void checkCoinAmount()
    {
        if (coins < currentElixirPrice) elixirButton.interactable = false;
        if (coins < currentEarnedGoldPrice) goldButton.interactable = false;
        if (coins < currentPowerUpPrice) powerButton.interactable = false;
    }

    /// <summary>
    /// Takes a signed amount: earnings are positive, purchases pass the negated price. There is no
    /// floor at zero here, so a caller that spends must check the balance first. Only a gain plays
    /// the sound.
    /// </summary>
    public void UpdateCoin(int c)
    {
        coins += c;
        PlayerPrefs.SetInt("coins", coins);
        if (c > 0) Sfx.Play("coin");
        UiManager.instance.UpdateCoin(coins);
    }

    /// <summary>
    /// Adds to the stored budget alone; the totalElixir field is not touched here.
    /// </summary>
    public void UpdateElixir(int value) => PlayerPrefs.SetInt("totalElixir", PlayerPrefs.GetInt("totalElixir", 0) + value);

    /// <summary>
    /// Call once per purchase, after the level has been raised: each call above level 1 doubles the
    /// stored price again. The first purchase brings level 2 and turns 100 into 200, the second
    /// turns 200 into 400.
    /// </summary>
    public void SetElixirPrice()
    {
        int price = PlayerPrefs.GetInt("elixirPrice", 100);
        newElixirAddition = 5;
        if (elixirLevel > 1)
        {
            price = Doubled(price);
            PlayerPrefs.SetInt("elixirPrice", price);
        }
        currentElixirPrice = price;
        WriteElixirLabels();
        checkCoinAmount();
    }

    public void SetEarnedGoldPrice()
    {
        int price = PlayerPrefs.GetInt("earnedGoldPrice", 100);
        newtEarnedGoldAddition = 5;
        // Tests the total instead of the level: the seeded total is 5 and one purchase makes it
        // 10, so the price doubles from the first purchase on.
        if (totalEarnedGold > 5)
        {
            price = Doubled(price);
            PlayerPrefs.SetInt("earnedGoldPrice", price);
        }
        currentEarnedGoldPrice = price;
        WriteGoldLabels();
        checkCoinAmount();
    }

    public void SetPowerUpPrice()
    {
        int price = PlayerPrefs.GetInt("powerUpPrice", 100);
        newPowerUpAddition = 1;
        if (powerUpLevel > 1)
        {
            price = Doubled(price);
            PlayerPrefs.SetInt("powerUpPrice", price);
        }
        currentPowerUpPrice = price;
        WritePowerUpLabels();
        checkCoinAmount();
    }

    /// <summary>Twice the price, held at the largest integer rather than wrapping into a negative price.</summary>
    public static int Doubled(int price) => (int)Math.Min(2L * price, int.MaxValue);

    public void UpgradeElixir() => TryUpgradeElixir();

    public void UpgradeEarnedGold() => TryUpgradeEarnedGold();

    public void UpgradePowerUp() => TryUpgradePowerUp();

    /// <summary>
    /// Unlike UpgradeElixir, this uses the result: the upgrade panels close only if the purchase
    /// went through.
    /// </summary>
    public void tutUpgradeElixir()
    {
        if (TryUpgradeElixir()) UiManager.instance.deactivateUpgradePanels();
    }

    public void tutUpgradeEarnedGold()
    {
        if (TryUpgradeEarnedGold()) UiManager.instance.deactivateUpgradePanels();
    }

    public void tutUpgradePowerUp()
    {
        if (TryUpgradePowerUp()) UiManager.instance.deactivateUpgradePanels();
    }

    public void tutorialGamePlayFinger()
    {
        UiManager.instance.gamePlayTutorialFinger.SetActive(false);
        UiManager.instance.gamePlayTutorialPanel.SetActive(false);
    }

    bool TryUpgradeElixir()
    {
        // A balance equal to the price is enough. On false nothing has been changed or stored.
        if (coins < currentElixirPrice) return false;
        elixirLevel += 1;
        PlayerPrefs.SetInt("elixirLevel", elixirLevel);
        totalElixir += newElixirAddition;
        PlayerPrefs.SetInt("totalElixir", totalElixir);
        // Must come before SetElixirPrice, which overwrites currentElixirPrice with the next
        // price. With 250 coins and a price of 100, 150 remain; the price then becomes 200 and the
        // button is disabled.
        UpdateCoin(-currentElixirPrice);
        SetElixirPrice();
        TweenPreset.PlayManual(elixirButton.gameObject);
        // The level on screen gets the larger budget at once.
        GameController.instance.totalElixir = totalElixir;
        GameController.instance.totalElixirSave = totalElixir;
        UiManager.instance.SetElixirFillerTarget(1f, totalElixir);
        return true;
    }

    bool TryUpgradeEarnedGold()
    {
        if (coins < currentEarnedGoldPrice) return false;
        earnedGoldLevel += 1;
        PlayerPrefs.SetInt("earnedGoldLevel", earnedGoldLevel);
        // Builds on the stored total, which Awake has seeded, so a first purchase gives 5 + 5 =
        // 10.
        totalEarnedGold = PlayerPrefs.GetInt("totalEarnedGold", 0) + 5;
        PlayerPrefs.SetInt("totalEarnedGold", totalEarnedGold);
        UpdateCoin(-currentEarnedGoldPrice);
        SetEarnedGoldPrice();
        TweenPreset.PlayManual(goldButton.gameObject);
        return true;
    }

    bool TryUpgradePowerUp()
    {
        if (coins < currentPowerUpPrice) return false;
        powerUpLevel += 1;
        PlayerPrefs.SetInt("powerUpLevel", powerUpLevel);
        totalPowerUp += 1;
        PlayerPrefs.SetInt("totalPowerUp", PlayerPrefs.GetInt("totalPowerUp", 0) + 1);
        // Pays the old price before SetPowerUpPrice doubles it.
        UpdateCoin(-currentPowerUpPrice);
        SetPowerUpPrice();
        TweenPreset.PlayManual(powerButton.gameObject);
        return true;
    }

    void WriteElixirLabels()
    {
        // Derived from the level, not from the budget: level 3 reads "15+ Energy", while a budget
        // that began at 20 is then 30.
        msg.text = NumberText.Plain(5 * elixirLevel) + "+ Energy";
        upgradeCoin.text = NumberText.Grouped(currentElixirPrice);
    }

    void WriteGoldLabels()
    {
        // Shows the total itself, so it climbs 5, 10, 15 with purchases.
        msgGold.text = NumberText.Plain(totalEarnedGold) + "+ Gold";
        upgradeCoinGold.text = NumberText.Grouped(currentEarnedGoldPrice);
    }

    void WritePowerUpLabels()
    {
        msgPowerUp.text = NumberText.Plain(powerUpLevel) + "+ Power";
        upgradeCoinPowerUp.text = NumberText.Grouped(currentPowerUpPrice);
    }
}
