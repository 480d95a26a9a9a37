using System.Collections;
using System.Numerics;
using Warline.Game.Flow;
using Warline.Game.Services;
using Warline.Game.UI;
using Warline.Platform.Core;
using Warline.Platform.Tweening;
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

    /// <summary>The button that shows the rewarded advertisement; greyed while none is ready, and for good once its reward is paid.</summary>
    public Button? doubleCoinsButton;

    bool rewardPaid;
    bool? offered;
    readonly Dictionary<Graphic, Color> designedColours = new();
    readonly List<Tween> colourTweens = new();

    /// <summary>How long each coin takes to spread out, and to fly to the counter, and how far apart they set off.</summary>
    public float scatterSeconds = 0.5f;
    public float flySeconds = 0.7f;
    public float flyStagger = 0.04f;

    protected override void Awake() => collectAnim = this;

    protected override void OnEnable() => ShowDoubleCoinsOffer(instant: true);

    protected override void Update() => ShowDoubleCoinsOffer(instant: false);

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
        rewardPaid = true;
        ShowDoubleCoinsOffer(instant: false);
        if (!isparticle) return;
        noOfItemsToGenerate = GameStatic.earnedGold;
        textOnCoin.text = NumberText.Plain(noOfItemsToGenerate);
        // Coins of an earlier burst stay where they landed.
        prefabsReference = new List<GameObject>();
        StartCoroutine(GenerateCoins());
    }

    /// <summary>
    /// The button offers a reward only while pressing it can pay one: a rewarded advertisement must be loaded (the
    /// next takes a moment after one closes), and a second reward pays nothing. Otherwise it stops taking presses
    /// and its picture and labels go grey; they come back in their own colours when an advertisement is ready.
    /// </summary>
    void ShowDoubleCoinsOffer(bool instant)
    {
        if (doubleCoinsButton is null) return;
        bool offer = !rewardPaid && AdmobAds.admob is { } ads && ads.RewardedAdReady;
        if (offered == offer) return;
        // The first state a screen opens with is set outright: a fade would show as a flicker on opening.
        instant |= offered is null;
        offered = offer;
        doubleCoinsButton.interactable = offer;
        foreach (var t in colourTweens) t.Kill();
        colourTweens.Clear();
        var tweens = Engine.Current.Tweens;
        foreach (var g in doubleCoinsButton.GetComponentsInChildren<Graphic>())
        {
            if (!designedColours.TryGetValue(g, out var designed)) designedColours[g] = designed = g.color;
            float grey = (0.3f * designed.r + 0.59f * designed.g + 0.11f * designed.b) * 0.7f;
            var to = offer ? designed : new Color(grey, grey, grey, designed.a);
            if (instant) g.color = to;
            else colourTweens.Add(tweens.Color(g, to, 0.3f).SetUnscaled());
        }
    }

    /// <summary>One coin per run; each run starts the next until the burst is complete.</summary>
    public IEnumerator GenerateCoins()
    {
        var p = Rng.insideUnitCircle;
        var coin = Instantiate(itemPrefab, generatePoint);
        coin.SetActive(false);
        coin.transform.localPosition = new Vector3(p.X, p.Y, 0f);
        prefabsReference.Add(coin);
        int index = itemsGenerated;
        itemsGenerated += 1;
        yield return new WaitForSeconds(1e-11f);
        StartCoroutine(MoveRoutine3DCanvas(coin.transform, isparticle ? 0.3f : 0.1f, scatterSeconds, index));
        if (itemsGenerated < coinCount) StartCoroutine(GenerateCoins());
        yield return new WaitForSeconds(2f);
        if (!isAnimFinished)
        {
            ScoreManager.instance.UpdateCoin(noOfItemsToGenerate);
            isAnimFinished = true;
        }
    }

    /// <summary>Shows the coin and scatters it around this object, slowing as it spreads.</summary>
    public IEnumerator MoveRoutine3DCanvas(Transform obj, float waitTime, float duration, int index = 0)
    {
        yield return new WaitForSeconds(waitTime);
        obj.gameObject.SetActive(true);
        var centre = transform.position;
        var target = new Vector2(centre.X, centre.Y) + moveRadius * Rng.insideUnitCircle;
        var tweens = Engine.Current.Tweens;
        tweens.Scale(obj, Vector3.One, duration).From(new Vector3(0.3f)).SetEase(Ease.OutBack);
        tweens.MoveLocal(obj, new Vector3(target.X, target.Y, 0f), duration).SetEase(Ease.OutCubic)
            .OnComplete(() => StartCoroutine(MoveToTarget3D(obj, (isparticle ? 0.4f : 0.2f) + index * flyStagger, flySeconds)));
    }

    /// <summary>Flies the coin to the counter, gathering speed; it goes out there.</summary>
    public IEnumerator MoveToTarget3D(Transform obj, float waitTime, float duration)
    {
        yield return new WaitForSeconds(waitTime);
        if (!obj.IsAlive()) yield break;
        var tweens = Engine.Current.Tweens;
        tweens.Move(obj, endTarget.position, duration).SetEase(Ease.InCubic)
            .OnComplete(() => obj.gameObject.SetActive(false));
        tweens.Scale(obj, new Vector3(0.6f), duration).SetEase(Ease.InQuad);
    }

    protected override void OnDisable()
    {
        foreach (var coin in prefabsReference)
            if (coin.IsAlive()) Destroy(coin);
    }
}
