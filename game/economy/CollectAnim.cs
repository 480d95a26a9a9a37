using System.Collections;
using System.Numerics;
using Warline.Game.Flow;
using Warline.Game.Services;
using Warline.Game.UI;
using Warline.Platform.Core;
using Warline.Platform.UI;

namespace Warline.Game.Economy;

/// <summary>
/// Pays a won level's coins when the level-complete screen opens, reveals the continue button a little later, and
/// runs the coin burst that pays the same earnings a second time after a watched rewarded advertisement.
/// </summary>
public class CollectAnim : Behaviour
{
    public static CollectAnim collectAnim;

    public Transform endTarget;
    public Transform generatePoint;
    public GameObject itemPrefab;
    public int noOfItemsToGenerate = 1;
    public float spawnRadius = 2f;
    public float moveRadius = 200f;
    public float timeToAnimate = 1f;
    public bool isCanvasCamera;
    public bool isparticle;
    public List<GameObject> prefabsReference = new();
    public int itemsGenerated;
    public int coinCount = 20;
    public Text textOnCoin;
    public GameObject btn_restart;
    public bool isAnimFinished;
    public float counter = 1f;

    protected override void Awake() => collectAnim = this;

    public void ContinueCoins()
    {
        noOfItemsToGenerate = GameStatic.earnedGold;
        textOnCoin.text = NumberText.Plain(noOfItemsToGenerate);
        ScoreManager.instance.UpdateCoin(noOfItemsToGenerate);
        Invoke(nameof(ActivateContinueButton), 3f);
    }

    public void ActivateContinueButton() => btn_restart.SetActive(true);

    public void DoubleCoinButton() => AdmobAds.admob?.ShowRewardedAd(0);

    /// <summary>The reward was earned: burst the coins; only the first burst of the scene pays.</summary>
    public void EnableAnim()
    {
        itemsGenerated = 0;
        if (!isparticle) return;
        noOfItemsToGenerate = GameStatic.earnedGold;
        textOnCoin.text = NumberText.Plain(noOfItemsToGenerate);
        // Coins of an earlier burst stay where they landed.
        prefabsReference = new List<GameObject>();
        StartCoroutine(GenerateCoins());
    }

    /// <summary>One coin per run; each run starts the next until the burst is complete.</summary>
    public IEnumerator GenerateCoins()
    {
        var p = Rng.insideUnitCircle;
        var coin = Instantiate(itemPrefab, generatePoint);
        coin.SetActive(false);
        coin.transform.localPosition = new Vector3(p.X, p.Y, 0f);
        prefabsReference.Add(coin);
        itemsGenerated += 1;
        yield return new WaitForSeconds(1e-11f);
        StartCoroutine(MoveRoutine3DCanvas(coin.transform, isparticle ? 0.3f : 0.1f, 0.3f));
        if (itemsGenerated < coinCount) StartCoroutine(GenerateCoins());
        yield return new WaitForSeconds(2f);
        if (!isAnimFinished)
        {
            ScoreManager.instance.UpdateCoin(noOfItemsToGenerate);
            isAnimFinished = true;
        }
    }

    /// <summary>Shows the coin and scatters it around this object, linearly.</summary>
    public IEnumerator MoveRoutine3DCanvas(Transform obj, float waitTime, float duration)
    {
        yield return new WaitForSeconds(waitTime);
        obj.gameObject.SetActive(true);
        float elapsed = 0f;
        var centre = transform.position;
        var target = new Vector2(centre.X, centre.Y) + moveRadius * Rng.insideUnitCircle;
        var start = new Vector2(obj.localPosition.X, obj.localPosition.Y);
        while (elapsed < duration)
        {
            float t = Mathf.Clamp01(elapsed / duration);
            var at = start + (target - start) * t;
            obj.localPosition = new Vector3(at.X, at.Y, 0f);
            elapsed += Time.deltaTime;
            yield return null;
        }
        obj.localPosition = new Vector3(target.X, target.Y, 0f);
        StartCoroutine(MoveToTarget3D(obj, isparticle ? 0.4f : 0.2f, 0.4f));
    }

    /// <summary>Flies the coin to the counter, linearly; it stays there.</summary>
    public IEnumerator MoveToTarget3D(Transform obj, float waitTime, float duration)
    {
        yield return new WaitForSeconds(waitTime);
        float elapsed = 0f;
        var end = endTarget.position;
        var start = obj.position;
        while (elapsed < duration)
        {
            float t = Mathf.Clamp01(elapsed / duration);
            obj.position = start + (end - start) * t;
            elapsed += Time.deltaTime;
            yield return null;
        }
        obj.position = end;
    }

    protected override void OnDisable()
    {
        foreach (var coin in prefabsReference)
            if (coin.IsAlive()) Destroy(coin);
    }
}
