using System.Collections;
using Warline.Game.Flow;
using Warline.Platform.Core;

namespace Warline.Game.Cameras;

/// <summary>
/// The follow camera's framings. Stand-in until the battle lands: the transitions move the framing values and
/// open the drawing ground at the end of the play transition; the camera itself stays where the scene puts it.
/// </summary>
public class SmoothFollow : Behaviour
{
    public Transform target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public float onPlayDistance;
    public float onPlayHeight;
    public float onBattleDistance;
    public float onBattleHeight;

    public void OnPlay() => StartCoroutine(OnPlayDelay(0.5f));

    public IEnumerator OnPlayDelay(float duration)
    {
        yield return Glide(onPlayDistance, onPlayHeight, duration);
        GameStatic.isCameraLocated = true;
    }

    public void OnBattle() => StartCoroutine(OnBattleDelay(0.5f));

    public IEnumerator OnBattleDelay(float duration) => Glide(onBattleDistance, onBattleHeight, duration);

    IEnumerator Glide(float toDistance, float toHeight, float duration)
    {
        float current = 0f, p_D = distance, p_H = height;
        while (current < duration)
        {
            distance = Mathf.Lerp(p_D, toDistance, current / duration);
            height = Mathf.Lerp(p_H, toHeight, current / duration);
            current += Time.deltaTime;
            yield return null;
        }
        distance = toDistance;
        height = toHeight;
    }
}
