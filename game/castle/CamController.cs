using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Input;

namespace Warline.Game.Castle;

/// <summary>
/// The castle battle's free camera. On the desktop it pans with W/A/S/D, turns with the middle mouse button and
/// zooms with the wheel; with the touch controls in the scene ("Mobile") one finger turns it and two fingers
/// pinch-zoom it. Its speeds are static because the settings menu sets them.
/// </summary>
public class CamController : Behaviour
{
    public bool multiplayer;
    public static float movespeed;
    public static float zoomSpeed;
    public static float mouseSensitivity;
    public static float clampAngle;

    float rotationY;
    float rotationX;

    /// <summary>Current yaw and pitch in degrees.</summary>
    public float yaw => rotationY;
    public float pitch => rotationX;

    protected override void Start()
    {
        var e = transform.localEulerAngles;
        rotationY = e.Y;
        // Pitch is read as -180..180, so a camera tilted up starts inside the clamp instead of at its far end.
        rotationX = e.X > 180f ? e.X - 360f : e.X;
        if (transform.position.X < 0f && multiplayer) rotationY += 180f;
    }

    protected override void Update()
    {
        bool desktop = DesktopControls();
        if (desktop) PcCamera();
        else if (GameObject.Find("Mobile") is not null && Mobile.camEnabled) MobileCamera();
    }

    /// <summary>True when the scene has neither touch-control object: keys and mouse drive the camera.</summary>
    static bool DesktopControls() => GameObject.Find("Mobile") is null && GameObject.Find("Mobile multiplayer") is null;

    void PcCamera()
    {
        float step = movespeed * Time.deltaTime;
        if (Input.GetKey(KeyCode.A)) transform.position -= transform.right * step;
        if (Input.GetKey(KeyCode.D)) transform.position += transform.right * step;
        if (Input.GetKey(KeyCode.W)) transform.position += transform.up * step;
        if (Input.GetKey(KeyCode.S)) transform.position -= transform.up * step;
        if (Input.GetMouseButton(2)) rotateCamera(Input.GetAxis("Mouse X"), -Input.GetAxis("Mouse Y"));
        // A wheel notch is one event, whatever the frame rate, so the zoom is not scaled by the frame time.
        float wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel != 0f) transform.position += transform.forward * (wheel * zoomSpeed);
    }

    void MobileCamera()
    {
        if (Input.touchCount == 1)
        {
            var t = Input.GetTouch(0);
            rotateCamera(t.deltaPosition.X, -t.deltaPosition.Y);
        }
        else if (Input.touchCount == 2)
        {
            var a = Input.GetTouch(0);
            var b = Input.GetTouch(1);
            float before = Vector2.Distance(a.position - a.deltaPosition, b.position - b.deltaPosition);
            float now = Vector2.Distance(a.position, b.position);
            // Spreading the fingers moves in; a pinch is one gesture, not scaled by the frame time.
            transform.position += transform.forward * ((now - before) * 0.005f * zoomSpeed);
        }
    }

    public void rotateCamera(float x, float y)
    {
        float factor = DesktopControls() ? 1f : 0.2f;
        rotationY += x * mouseSensitivity * Time.deltaTime * factor;
        rotationX += y * mouseSensitivity * Time.deltaTime * factor;
        rotationX = Math.Clamp(rotationX, -clampAngle, clampAngle);
        transform.rotation = MathUtil.Euler(rotationX, rotationY, 0f);
    }
}
