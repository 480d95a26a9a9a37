using System.Collections;
using System.Numerics;
using Warline.Game.Flow;
using Warline.Platform.Core;

namespace Warline.Game.Cameras;

/// <summary>
/// Keeps the main camera behind and above its target, and glides between the menu, play and battle framings.
/// When the battle framing is reached it retires for the rest of the scene and hands over to the army framing camera.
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
    bool isBattleStart;

    public void OnPlay() => StartCoroutine(OnPlayDelay(0.5f));

    public IEnumerator OnPlayDelay(float duration)
    {
        yield return Glide(duration, onPlayDistance, onPlayHeight);
        GameStatic.isCameraLocated = true;
    }

    public void OnBattle() => StartCoroutine(OnBattleDelay(0.5f));

    public IEnumerator OnBattleDelay(float duration)
    {
        yield return Glide(duration, onBattleDistance, onBattleHeight);
        isBattleStart = true;
        var framing = GetComponent<CameraFollowScript>();
        if (framing is not null) framing.enabled = true;
    }

    /// <summary>
    /// Moves the framing values from where they are to the goal over the duration; the first frame applies
    /// fraction 0 and the last lands exactly on the goal, whatever the frame times add up to.
    /// </summary>
    IEnumerator Glide(float duration, float goalDistance, float goalHeight)
    {
        float current = 0f;
        float p_D = distance;
        float p_H = height;
        while (current < duration)
        {
            distance = Mathf.LerpUnclamped(p_D, goalDistance, current / duration);
            height = Mathf.LerpUnclamped(p_H, goalHeight, current / duration);
            current += Time.deltaTime;
            yield return null;
        }
        distance = goalDistance;
        height = goalHeight;
    }

    protected override void LateUpdate()
    {
        if (!target.IsAlive() || isBattleStart)
        {
            enabled = false;
            return;
        }
        float wantedYaw = target.eulerAngles.Y;
        float wantedHeight = target.position.Y + height;
        float currentYaw = transform.eulerAngles.Y;
        float currentHeight = transform.position.Y;

        float yaw = Mathf.LerpAngle(currentYaw, wantedYaw, rotationDamping * Time.deltaTime);
        float newHeight = Mathf.Lerp(currentHeight, wantedHeight, heightDamping * Time.deltaTime);

        float rad = yaw * MathUtil.Deg2Rad;
        var pos = target.position - distance * new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
        pos.Y = newHeight;
        transform.position = pos;
        transform.LookAt(target.position, Vector3.UnitY);
    }
}
