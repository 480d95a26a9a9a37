/*
 * Forwards each query to the input state of Engine.Current, looked up again on every call, so
 * nothing is kept here and the answers follow whichever engine is current.
 */
using System.Numerics;
using Warline.Platform.Input;

namespace Warline.Platform.Core;

/// <summary>Static view of the running engine's input snapshot.</summary>
public static class Input
{
    static InputState S => Engine.Current.Input;

    /// <summary>
    /// The snapshot's position has two coordinates; z is filled with 0.
    /// </summary>
    public static Vector3 mousePosition => new(S.mousePosition, 0f);
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static float GetAxis(string name) => S.GetAxis(name);
    public static int touchCount => S.touchCount;
    /// <summary>
    /// Indexes the snapshot's touches directly, with no range check here.
    /// </summary>
    public static Touch GetTouch(int i) => S.Touches[i];
    public static bool anyKeyDown => S.anyKeyDown;
}
